/*
 * Assembles the smallest scene in which the pause, game-over and countdown code can run. The
 * constructor creates the engine first, since the scene objects belong to it, then wires the
 * components by hand. No frame is run here, so a test can still change references, settings or
 * level times before its first Step.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

/// <summary>
/// A level's game-flow core in a fresh headless engine: the pause and game-over manager, the countdown
/// with its text and bar, and the two dialogs (inactive until shown).
/// </summary>
internal sealed class FlowRig
{
    public FlowRig(string? settingsPath = null)
    {
        // Rethrowing lets an exception from a component fail the test instead of ending up only in
        // the log.
        Run = new HeadlessRunner(GameSetup.Create() with { RethrowExceptions = true, SettingsPath = settingsPath });
        Log.Clear();
        var managers = new SceneObject("GamePlay");
        Success = Dialog("SuccessDialog");
        Fail = Dialog("FailDialog");
        var hud = new SceneObject("Hud");
        hud.AddComponent<Canvas>();
        TimeText = new SceneObject("TimeText").AddComponent<UiText>();
        TimeText.Transform.SetParent(hud.Transform, false);
        TimeBar = new SceneObject("TimeBar").AddComponent<UiImage>();
        TimeBar.Transform.SetParent(hud.Transform, false);
        Countdown = managers.AddComponent<GameTime>();
        Manager = managers.AddComponent<GamePlayManager>();
        // The two refer to each other: the manager stops and restarts the countdown, and the
        // countdown reports to the manager when time runs out.
        Manager._GameTime = Countdown;
        Manager._SuccessDialouge = Success;
        Manager._FailDialouge = Fail;
        Countdown._gamePlayManager = Manager;
        Countdown.timeText = TimeText;
        Countdown.timeBar = TimeBar;
    }

    public HeadlessRunner Run { get; }
    public GamePlayManager Manager { get; }
    public GameTime Countdown { get; }
    public SceneObject Success { get; }
    public SceneObject Fail { get; }
    public UiText TimeText { get; }
    public UiImage TimeBar { get; }

    public static SceneObject Dialog(string name)
    {
        var dialog = new SceneObject(name);
        // Starts hidden, so a dialog found active later was shown by the code under test.
        dialog.SetActive(false);
        return dialog;
    }
}
