using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>The game's own content with River Camp loaded headless, in the mode asked for.</summary>
internal static class RiverCampRig
{
    public const string SceneName = "RiverCamp";

    /// <summary>
    /// River Camp in <paramref name="mode"/>, playing campaign level <paramref name="level"/> (other than 1, it is
    /// stored before the load); with <paramref name="settingsPath"/> the store is kept in that file.
    /// </summary>
    public static HeadlessRunner Load(string mode = "Day", int seed = 1, string? settingsPath = null, int level = 1)
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        var run = new HeadlessRunner(GameSetup.Create() with
        {
            ContentRoot = root,
            Seed = seed,
            RethrowExceptions = true,
            SettingsPath = settingsPath,
        });
        SettingsStore.Current.SetString("_ModeSelectionKey", mode);
        if (level != 1)
        {
            SettingsStore.Current.SetInt("qn_game_level", level);
        }
        Log.Clear();
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex(SceneName)), string.Join("\n", Log.Entries.Select(e => e.Message)));
        return run;
    }

    public static SceneObject Player => SceneObject.FindWithTag("Player")!;

    /// <summary>Waits for the in-game menu and clicks its "Start Game" with the mouse, as a player does.</summary>
    public static void ClickStartGame(HeadlessRunner run, float frame = 1f / 60f)
    {
        GuiCommand? button = null;
        for (int i = 0; i < 200 && button is null; i++)
        {
            run.Step(frame);
            button = ((GuiSystem)run.Loop.Gui!).Commands.FirstOrDefault(c => c.Kind == GuiCommandKind.Button && c.Text == "Start Game");
        }
        Assert.True(button is not null, "the in-game menu should offer \"Start Game\"");
        run.InputBackend.SetMousePosition(button!.Value.Rect.Center);
        run.Step(frame);
        run.InputBackend.Tap(MouseButton.Left);
        run.Step(frame);
    }
}
