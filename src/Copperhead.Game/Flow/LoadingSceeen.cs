using System.Collections;
using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Flow;

/// <summary>
/// The loading screen: loads a scene in the background and shows how far it got as a bar and a text
/// ("63 % Loading...", never "63.81818 %"), whose tail alternates between the first two loading strings.
/// </summary>
public class LoadingSceeen : Behaviour
{
    public UiImage? _LoadingBar;
    public UiText? _LoadText;
    public int SceneIndex = 1;
    public string[] _LoadingStr = [];

    /// <summary>The load in progress, if any.</summary>
    public SceneLoadOperation? Loading { get; private set; }

    protected override void Start()
    {
        StartRoutine(AsyncLoading(SceneIndex));
    }

    public void startLoading(int sceneIndex)
    {
        StartRoutine(AsyncLoading(sceneIndex));
    }

    /// <summary>
    /// The text shown for a progress of 0..1 with one of the loading strings after it: a whole percentage,
    /// cut rather than rounded so "100 %" means done ("63 % Loading..." for 0.6381818).
    /// </summary>
    public static string Format(float progress, string tail) =>
        WholePercent(progress).ToString(CultureInfo.CurrentCulture) + " % " + tail;

    private static int WholePercent(float progress)
    {
        if (!(progress > 0f))
        {
            return 0;
        }
        // A hair under a whole percentage (0.29 kept as 0.28999) still counts it.
        return (int)System.Math.Min(100.0, System.Math.Floor(progress * 100.0 + 1e-4));
    }

    private IEnumerator AsyncLoading(int sceneIndex)
    {
        var op = Engine?.Scenes.LoadSceneAsync(sceneIndex);
        Loading = op;
        int i = 0;
        if (op is null)
        {
            ShowFailure();
            yield break;
        }
        while (true)
        {
            if (op.IsDone)
            {
                if (op.Failed)
                {
                    ShowFailure();
                    yield break;
                }
                if (_LoadingBar != null)
                {
                    _LoadingBar.FillAmount = 1f;
                }
                yield break;
            }
            float progress = op.Progress;
            if (_LoadingBar != null)
            {
                _LoadingBar.FillAmount = progress;
            }
            if (_LoadText != null)
            {
                _LoadText.Text = Format(progress, Tail(i));
            }
            i++;
            if (i == 2)
            {
                i = 0;
            }
            yield return null;
        }
    }

    private string Tail(int i) => _LoadingStr is { Length: > 0 } ? _LoadingStr[i % _LoadingStr.Length] ?? "" : "";

    // A scene that cannot be loaded leaves the player here: say so rather than show a bar that never fills.
    private void ShowFailure()
    {
        Log.Error("LoadingSceeen--> AsyncLoading: the scene could not be loaded");
        if (_LoadText != null)
        {
            _LoadText.Text = "The scene could not be loaded.";
        }
    }
}
