using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Game.Services;

namespace Copperhead.Game.Flow;

/// <summary>
/// The actions the menus' and dialogs' buttons bind to: show or hide a panel, load a scene, open a link,
/// quit. Loading a scene sets the time scale back to 1 first, so a scene left from a paused game or a
/// game-over dialog starts at normal speed.
/// </summary>
public class UIHelper : Behaviour
{
    public void setObjectActive(SceneObject? objectToBeActivated)
    {
        if (objectToBeActivated == null)
        {
            Log.Warning("UIHelper--> setObjectActive: no object given");
            return;
        }
        Log.Info("UIHelper--> setObjectActive: " + objectToBeActivated.Name);
        objectToBeActivated.SetActive(true);
    }

    public void setActiveObjectFalse(SceneObject? objectToBeDeActivated)
    {
        if (objectToBeDeActivated == null)
        {
            Log.Warning("UIHelper--> setActiveObjectFalse: no object given");
            return;
        }
        Log.Info("UIHelper--> setActiveObjectFalse: " + objectToBeDeActivated.Name);
        objectToBeDeActivated.SetActive(false);
    }

    // The store and social links live in the settings asset, read afresh at each press so a changed asset
    // is followed; the engine's opener takes web addresses only. A LinkNotice beside this helper tells the
    // player whether the browser took the link.
    public void RateUs() => Open(ZSettings.Instance.RateLink_Android);

    public void MoreApps() => Open(ZSettings.Instance.MoreAppLink_Android);

    public void FaceBook() => Open(ZSettings.Instance.facebook_link);

    public void Twitter() => Open(ZSettings.Instance.twitter_link);

    public void GooglePlus() => Open(ZSettings.Instance.googleplus_link);

    public void OpenUrl(string url)
    {
        var notice = GetComponent<LinkNotice>();
        var opening = Application.OpenUrl(url ?? "");
        Tell(notice, url, opening);
    }

    private void Open(string? url)
    {
        var opening = ZSettings.OpenLink(url);
        Tell(GetComponent<LinkNotice>(), url, opening);
    }

    // A link that is no web address never reaches a browser: the notice says so rather than blame the browser.
    private static void Tell(LinkNotice? notice, string? url, Task<bool> opening)
    {
        if (notice == null)
        {
            return;
        }
        if (!UrlOpener.IsAllowed(url, out _))
        {
            notice.Refused();
            return;
        }
        notice.Follow(opening);
    }

    public void loadLevel(int levelNumber)
    {
        Time.TimeScale = 1f;
        Scenes()?.LoadScene(levelNumber);
    }

    public void loadLevel(string levelName)
    {
        Time.TimeScale = 1f;
        if (string.IsNullOrEmpty(levelName))
        {
            Log.Error("UIHelper--> loadLevel: no scene name given");
            return;
        }
        Scenes()?.LoadScene(levelName);
    }

    public void ExitGame()
    {
        Application.Quit();
    }

    // Sound and music settings have no controls yet: the menus may bind this, and it does nothing.
    public void PlayOnShot(AudioClip? m_audioClip)
    {
    }

    private SceneManager? Scenes()
    {
        var scenes = Engine?.Scenes;
        if (scenes is null)
        {
            Log.Error("UIHelper--> loadLevel: the object is in no engine");
        }
        return scenes;
    }
}
