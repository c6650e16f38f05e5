using Copperhead.Engine.Core;

namespace Copperhead.Engine.Services;

/// <summary>
/// The advertising the game has: the extra-big side banners, shown as house banners (the game's own art,
/// never fetched from a network). One instance per engine, reached through <see cref="Instance"/>; every
/// operation is safe in any order and repeated. A banner is visible once it has been requested and while
/// it is shown. The class-wide events <see cref="HideAllAds"/> and <see cref="ShowAllAds"/> reach every
/// handler added on the running engine.
/// </summary>
public sealed class Banners
{
    private readonly bool[] _requested = new bool[2];
    private readonly bool[] _shown = new bool[2];
    private Action? _hideAll;
    private Action? _showAll;

    /// <summary>The running engine's banners.</summary>
    public static Banners Instance => EngineLoop.Current.Banners;

    /// <summary>Raised by <see cref="RaiseHideAllAds"/>: every placement hides its banner.</summary>
    public static event Action HideAllAds
    {
        add => Instance._hideAll += value;
        remove => Instance._hideAll -= value;
    }

    /// <summary>Raised by <see cref="RaiseShowAllAds"/>: every placement shows its banner.</summary>
    public static event Action ShowAllAds
    {
        add => Instance._showAll += value;
        remove => Instance._showAll -= value;
    }

    /// <summary>How many handlers <see cref="HideAllAds"/> and <see cref="ShowAllAds"/> hold, together.</summary>
    public int HandlerCount => (_hideAll?.GetInvocationList().Length ?? 0) + (_showAll?.GetInvocationList().Length ?? 0);

    /// <summary>Prepares a side's banner; house banners are ready at once.</summary>
    public void RequestExtraBigBanner(BannerSide side) => _requested[Index(side)] = true;

    /// <summary>Shows a side's banner (visible once it has been requested).</summary>
    public void ShowExtraBigBanner(BannerSide side) => _shown[Index(side)] = true;

    /// <summary>Hides a side's banner.</summary>
    public void HideExtraBigBanner(BannerSide side) => _shown[Index(side)] = false;

    /// <summary>Whether a side's banner was requested.</summary>
    public bool IsRequested(BannerSide side) => _requested[Index(side)];

    /// <summary>Whether a side's banner is on screen.</summary>
    public bool IsVisible(BannerSide side) => _requested[Index(side)] && _shown[Index(side)];

    /// <summary>Tells every placement to hide its banner.</summary>
    public void RaiseHideAllAds() => _hideAll?.Invoke();

    /// <summary>Tells every placement to show its banner.</summary>
    public void RaiseShowAllAds() => _showAll?.Invoke();

    private static int Index(BannerSide side) => side == BannerSide.Right ? 1 : 0;
}
