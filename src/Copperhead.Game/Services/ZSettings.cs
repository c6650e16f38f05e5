/*
 * Holds the advertising, store and link texts of the game as plain string fields, and finds or
 * builds the one object that carries them for a given engine. Instance passes the current engine,
 * or null, to Of, which tries Load and then falls back on Placeholder; both register what they
 * make under a name built from ZSettingsAssetName, so the engine's resources hold the shared state
 * and no static field does. The accessors work straight on the fields of the object they are
 * called on, so a change is seen by whoever gets the same registered object. OpenLink stands
 * apart: it reads no field, and the caller passes in the link text.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;

namespace Copperhead.Game.Services;

/// <summary>
/// The game's store identifiers and links (bundle ids, advertising ids, rate-us, more-apps and social
/// links), one asset for the whole run. It is content data: content/data/ZSettings.json, found by the name
/// "ZSettings". A build without it, or with a damaged one, gets an asset holding the placeholder texts.
/// Each engine has its own, kept in its resources under "asset:ZSettings": engines side by side (tests,
/// a replay's) never see one another's, nor what was set on it. Links are opened by the engine's link
/// opener, which opens only http and https addresses.
/// </summary>
public class ZSettings : Asset
{
    /// <summary>
    /// Load and Placeholder build their resource names from this: "ZSettings" for the lookup,
    /// "asset:ZSettings" for registration and "data:ZSettings" for the data file. Changing it
    /// therefore also changes which data asset is asked for. As a public constant it is copied into
    /// other assemblies when they are compiled, so those need a rebuild after a change.
    /// </summary>
    public const string ZSettingsAssetName = "ZSettings";
    public const string ZSettingsPath = "ZPlugins/Resources";
    public const string ZSettingsAssetExtension = ".asset";

    /// <summary>
    /// The initial texts matter by themselves: Of, Load and Placeholder all create the object with
    /// new and do not call SetDefaults. The same texts are written out again in SetDefaults, so a
    /// field added or reworded here needs the same change there.
    /// </summary>
    public string BundleId_Android = "Bundle ID (Android) Goes Here";
    public string UnityAppId_Android = "Unity Android ID Goes Here";
    public string ApplovinSDKkey_Android = "Applovin SDK key for Android Goes Here";
    public string AdMobBannerId_Android = "AdMob Banner ID Goes Here";
    public string AdMobInterstitialId_Android = "AdMob Interstitial ID Goes Here";
    public string AdMobRewardedVideoId_Android = "AdMob Rewarded Video ID Goes Here";
    public string Admob_Native_Small_Android = "AdMob Native Small Video ID Goes Here";
    /// <summary>
    /// Private, unlike the neighbouring ids, so Load names the Chartboost fields one by one and
    /// copies their values by hand. Other classes reach them through the Chartboost properties
    /// further down.
    /// </summary>
    private string _Chartboost_Id_Android = "Chartboost Id App ID Goes Here";
    private string _Chartboost_Signature_Android = "Chartboost Signature Goes Here";
    public string ADColonyAppId_Android = "Adcolony App ID Goes Here";
    public string ADColonyZoneId_Android = "Adcolony Zone ID Goes Here";
    public string StartAppId_Android = "StartApp ID Goes Here";
    public string RateLink_Android = "Rate Link for Android Goes Here";
    public string MoreAppLink_Android = "MoreApp Link for Android Goes Here";
    public string BundleId_iOS = "Bundle ID (iOS) Goes Here";
    public string UnityAppId_iOS = "Unity iOS ID Goes Here";
    public string ApplovinSDKkey_iOS = "Applovin SDK key for iOS Goes Here";
    public string AdMobBannerId_iOS = "AdMob Banner ID Goes Here";
    public string AdMobInterstitialId_iOS = "AdMob Interstitial ID Goes Here";
    public string AdMobRewardedVideoId_iOS = "AdMob Rewarded Video ID Goes Here";
    public string Admob_Native_Small_iOS = "AdMob Native Small Video ID Goes Here";
    private string _Chartboost_Id_iOS = "Chartboost Id App ID Goes Here";
    private string _Chartboost_Signature_iOS = "Chartboost Signature Goes Here";
    public string ADColonyAppId_iOS = "Adcolony App ID Goes Here";
    public string ADColonyZoneId_iOS = "Adcolony Zone ID Goes Here";
    public string StartAppId_iOS = "StartApp ID Goes Here";
    public string RateLink_iOS = "Rate Link for iOS Goes Here";
    public string MoreAppLink_iOS = "MoreApp Link for iOS Goes Here";
    /// <summary>
    /// The social links have one value for both platforms, so they carry no Android or iOS suffix.
    /// </summary>
    public string facebook_link = "facebook page link Goes Here";
    public string twitter_link = "twitter profile link Goes Here";
    public string googleplus_link = "google-plus page link Goes Here";

    /// <summary>The current engine's asset; see the class remarks for where it comes from.</summary>
    public static ZSettings Instance => Of(EngineLoop.HasCurrent ? EngineLoop.Current : null);

    /// <summary>
    /// The engine's asset: the one registered with it, or one read from the content's data file (or of
    /// placeholder texts) and registered, so that every later look finds it and what was set on it. Without
    /// an engine, a fresh asset of placeholder texts that no one keeps.
    /// </summary>
    public static ZSettings Of(EngineLoop? engine)
    {
        // With no engine there is nowhere to register the object, so each call returns a different
        // one. For example, setting a link on Instance and then reading it through Instance again
        // gives the placeholder text, because the second read made a new object. Keep the returned
        // reference if the change has to last.
        if (engine is null)
        {
            return new ZSettings();
        }
        // Placeholder runs only when Load returns null, that is, when neither a registered asset
        // nor a data asset was found.
        return Load(engine) ?? Placeholder(engine);
    }

    /// <summary>Writes the fresh-asset texts into every field.</summary>
    public void SetDefaults()
    {
        // Overwrites this object in place, so everyone holding the registered asset sees the
        // placeholder texts, and values that came from the data file are lost. Load returns the
        // registered object before it looks at the data, so the next access to Instance does not
        // bring them back.
        BundleId_Android = "Bundle ID (Android) Goes Here";
        UnityAppId_Android = "Unity Android ID Goes Here";
        ApplovinSDKkey_Android = "Applovin SDK key for Android Goes Here";
        AdMobBannerId_Android = "AdMob Banner ID Goes Here";
        AdMobInterstitialId_Android = "AdMob Interstitial ID Goes Here";
        AdMobRewardedVideoId_Android = "AdMob Rewarded Video ID Goes Here";
        Admob_Native_Small_Android = "AdMob Native Small Video ID Goes Here";
        _Chartboost_Id_Android = "Chartboost Id App ID Goes Here";
        _Chartboost_Signature_Android = "Chartboost Signature Goes Here";
        ADColonyAppId_Android = "Adcolony App ID Goes Here";
        ADColonyZoneId_Android = "Adcolony Zone ID Goes Here";
        StartAppId_Android = "StartApp ID Goes Here";
        RateLink_Android = "Rate Link for Android Goes Here";
        MoreAppLink_Android = "MoreApp Link for Android Goes Here";
        BundleId_iOS = "Bundle ID (iOS) Goes Here";
        UnityAppId_iOS = "Unity iOS ID Goes Here";
        ApplovinSDKkey_iOS = "Applovin SDK key for iOS Goes Here";
        AdMobBannerId_iOS = "AdMob Banner ID Goes Here";
        AdMobInterstitialId_iOS = "AdMob Interstitial ID Goes Here";
        AdMobRewardedVideoId_iOS = "AdMob Rewarded Video ID Goes Here";
        Admob_Native_Small_iOS = "AdMob Native Small Video ID Goes Here";
        _Chartboost_Id_iOS = "Chartboost Id App ID Goes Here";
        _Chartboost_Signature_iOS = "Chartboost Signature Goes Here";
        ADColonyAppId_iOS = "Adcolony App ID Goes Here";
        ADColonyZoneId_iOS = "Adcolony Zone ID Goes Here";
        StartAppId_iOS = "StartApp ID Goes Here";
        RateLink_iOS = "Rate Link for iOS Goes Here";
        MoreAppLink_iOS = "MoreApp Link for iOS Goes Here";
        facebook_link = "facebook page link Goes Here";
        twitter_link = "twitter profile link Goes Here";
        googleplus_link = "google-plus page link Goes Here";
    }

    /// <summary>Does nothing in the game; the editing tools mark the asset changed through it.</summary>
    public void DirtyEditor()
    {
    }

    /// <summary>Opens one of the asset's links through the engine's link opener.</summary>
    public static Task<bool> OpenLink(string? url) => Application.OpenUrl(url ?? "");

    /// <summary>
    /// Reads and writes the private field directly, so a value set here also shows up at once in
    /// the suffix-free Chartboost_Id.
    /// </summary>
    public string Chartboost_Id_Android { get => _Chartboost_Id_Android; set => _Chartboost_Id_Android = value; }

    public string Chartboost_Signature_Android { get => _Chartboost_Signature_Android; set => _Chartboost_Signature_Android = value; }

    public string Chartboost_Id_iOS { get => _Chartboost_Id_iOS; set => _Chartboost_Id_iOS = value; }

    public string Chartboost_Signature_iOS { get => _Chartboost_Signature_iOS; set => _Chartboost_Signature_iOS = value; }

    /// <summary>
    /// Gives the Android value with no check of the platform; the iOS value is reached through
    /// Chartboost_Id_iOS. The same holds for Chartboost_Signature below.
    /// </summary>
    public string Chartboost_Id => _Chartboost_Id_Android;

    public string Chartboost_Signature => _Chartboost_Signature_Android;

    /// <summary>
    /// Like the other setters, this stores the text as given, without checking its form. The change
    /// lives in this object only: nothing in the class writes it back to the data file, so it lasts
    /// as long as the engine's registered asset does.
    /// </summary>
    public void SetBundleId_Android(string value) => BundleId_Android = value;

    public string GetBundleId_Android() => BundleId_Android;

    public void SetUnityAppId_Android(string value) => UnityAppId_Android = value;

    public string GetUnityAppId_Android() => UnityAppId_Android;

    public void SetApplovinSDKkey_Android(string value) => ApplovinSDKkey_Android = value;

    public string GetApplovinSDKkey_Android() => ApplovinSDKkey_Android;

    public void SetAdMobBannerId_Android(string value) => AdMobBannerId_Android = value;

    public string GetAdMobBannerId_Android() => AdMobBannerId_Android;

    public void SetAdMobInterstitialId_Android(string value) => AdMobInterstitialId_Android = value;

    public string GetAdMobInterstitialId_Android() => AdMobInterstitialId_Android;

    public void SetAdMobRewardedVideoId_Android(string value) => AdMobRewardedVideoId_Android = value;

    public string GetAdMobRewardedVideoId_Android() => AdMobRewardedVideoId_Android;

    public void SetAdmob_Native_Small_Android(string value) => Admob_Native_Small_Android = value;

    public string GetAdmob_Native_Small_Android() => Admob_Native_Small_Android;

    /// <summary>
    /// The Android AdColony setters and getters differ in letter case (SetAdColonyAPPId,
    /// GetADColonyAppId) but work on the same field; the iOS pairs are spelled alike. C# names are
    /// case-sensitive, so callers must copy each one exactly.
    /// </summary>
    public void SetAdColonyAPPId_Android(string value) => ADColonyAppId_Android = value;

    public string GetADColonyAppId_Android() => ADColonyAppId_Android;

    public void SetAdColonyZONEId_Android(string value) => ADColonyZoneId_Android = value;

    public string GetADColonyZoneId_Android() => ADColonyZoneId_Android;

    public void SetStartAppId_Android(string value) => StartAppId_Android = value;

    public string GetStartAppId_Android() => StartAppId_Android;

    public void SetRateLink_Android(string value) => RateLink_Android = value;

    public string GetRateLink_Android() => RateLink_Android;

    public void SetMoreAppLink_Android(string value) => MoreAppLink_Android = value;

    public string GetMoreAppLink_Android() => MoreAppLink_Android;

    public void SetBundleId_iOS(string value) => BundleId_iOS = value;

    public string GetBundleId_iOS() => BundleId_iOS;

    public void SetUnityAppId_iOS(string value) => UnityAppId_iOS = value;

    public string GetUnityAppId_iOS() => UnityAppId_iOS;

    public void SetApplovinSDKkey_iOS(string value) => ApplovinSDKkey_iOS = value;

    public string GetApplovinSDKkey_iOS() => ApplovinSDKkey_iOS;

    public void SetAdMobBannerId_iOS(string value) => AdMobBannerId_iOS = value;

    public string GetAdMobBannerId_iOS() => AdMobBannerId_iOS;

    public void SetAdMobInterstitialId_iOS(string value) => AdMobInterstitialId_iOS = value;

    public string GetAdMobInterstitialId_iOS() => AdMobInterstitialId_iOS;

    public void SetAdMobRewardedVideoId_iOS(string value) => AdMobRewardedVideoId_iOS = value;

    public string GetAdMobRewardedVideoId_iOS() => AdMobRewardedVideoId_iOS;

    public void SetAdmob_Native_Small_iOS(string value) => Admob_Native_Small_iOS = value;

    public string GetAdmob_Native_Small_iOS() => Admob_Native_Small_iOS;

    public void SetADColonyAppId_iOS(string value) => ADColonyAppId_iOS = value;

    public string GetADColonyAppId_iOS() => ADColonyAppId_iOS;

    public void SetADColonyZoneId_iOS(string value) => ADColonyZoneId_iOS = value;

    public string GetADColonyZoneId_iOS() => ADColonyZoneId_iOS;

    public void SetStartAppId_iOS(string value) => StartAppId_iOS = value;

    public string GetStartAppId_iOS() => StartAppId_iOS;

    public void SetRateLink_iOS(string value) => RateLink_iOS = value;

    public string GetRateLink_iOS() => RateLink_iOS;

    public void SetMoreAppLink_iOS(string value) => MoreAppLink_iOS = value;

    public string GetMoreAppLink_iOS() => MoreAppLink_iOS;

    public void SetFacebookLink(string value) => facebook_link = value;

    public string GetFacebookLink() => facebook_link;

    public void SetTwitterLink(string value) => twitter_link = value;

    public string GetTwitterLink() => twitter_link;

    public void SetGooglePlusLink(string value) => googleplus_link = value;

    public string GetGooglePlusLink() => googleplus_link;

    /// <summary>
    /// From here on the getters have no platform suffix and return the Android fields. After
    /// SetBundleId_iOS("x"), for instance, this still returns BundleId_Android; code that wants the
    /// iOS value must call the getter ending in _iOS.
    /// </summary>
    public string GetBundleId() => BundleId_Android;

    public string GetUnityId() => UnityAppId_Android;

    public string GetApplovinSDKKey() => ApplovinSDKkey_Android;

    public string GetAdMobBannerId() => AdMobBannerId_Android;

    public string GetAdmobInterstitialId() => AdMobInterstitialId_Android;

    public string GetAdmobRewadedAdId() => AdMobRewardedVideoId_Android;

    public string GetAdmobNativeSmallId() => Admob_Native_Small_Android;

    public string GetADColonyAppID() => ADColonyAppId_Android;

    public string GetADColonyZoneID() => ADColonyZoneId_Android;

    public string GetStartAppID() => StartAppId_Android;

    /// <summary>
    /// Until a real link is set this returns "Rate Link for Android Goes Here", which is not an
    /// http or https address, so the link opener does not open it.
    /// </summary>
    public string GetRateUsLink() => RateLink_Android;

    public string GetMoreAppsLink() => MoreAppLink_Android;

    // The asset of placeholder texts, registered with the engine so that every later look finds the same one
    // and what was set on it.
    private static ZSettings Placeholder(EngineLoop engine)
    {
        var made = new ZSettings();
        // Once this is registered, Load finds it at its first step, so a data asset that turns up
        // later in the same engine is not read.
        engine.Resources.Register("asset:" + ZSettingsAssetName, made);
        return made;
    }

    // The registered asset, or one made from the content's data file "data:ZSettings" and registered, or null.
    private static ZSettings? Load(EngineLoop engine)
    {
        // This first look keeps values set at run time: without it each access would rebuild the
        // object from the data and drop them. It also means the data is applied, and its problems
        // logged, once per registered asset.
        if (engine.Resources.Load<ZSettings>(ZSettingsAssetName) is { } loaded)
        {
            return loaded;
        }
        if (engine.Resources.Load<DataAsset>("data:" + ZSettingsAssetName) is not { } data)
        {
            return null;
        }
        // Starts out with the placeholder texts, which are the values the ?? fallbacks below keep.
        var made = new ZSettings();
        // The four names passed along are the private fields that are read separately after the
        // loop, so the two lists belong together. A reported problem does not stop the load: the
        // object is still completed and registered.
        foreach (var problem in data.ApplyTo(made, nameof(_Chartboost_Id_Android), nameof(_Chartboost_Signature_Android), nameof(_Chartboost_Id_iOS), nameof(_Chartboost_Signature_iOS)))
        {
            // Written to the record of the engine passed in, not the current one, so with several
            // engines side by side the warning lands with the engine whose data caused it.
            engine.LogRecord.Add(new LogEntry(LogLevel.Warning, "ZSettings--> Instance: " + problem));
        }
        // The private Chartboost fields are read by their own names.
        made._Chartboost_Id_Android = data.GetText(nameof(_Chartboost_Id_Android)) ?? made._Chartboost_Id_Android;
        // The key is the field's own name, underscore included, so renaming the field changes the
        // key looked up in the data. When GetText gives null, the placeholder stays.
        made._Chartboost_Signature_Android = data.GetText(nameof(_Chartboost_Signature_Android)) ?? made._Chartboost_Signature_Android;
        made._Chartboost_Id_iOS = data.GetText(nameof(_Chartboost_Id_iOS)) ?? made._Chartboost_Id_iOS;
        made._Chartboost_Signature_iOS = data.GetText(nameof(_Chartboost_Signature_iOS)) ?? made._Chartboost_Signature_iOS;
        // Registered last, after every value is in place, so a lookup cannot find a half-filled
        // asset; if an earlier step throws, nothing is registered and the next access starts
        // again.
        engine.Resources.Register("asset:" + ZSettingsAssetName, made);
        return made;
    }
}
