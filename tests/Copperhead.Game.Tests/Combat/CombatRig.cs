/*
 * Builds the scene that combat tests share and gives them ways to prepare and observe it. The
 * constructor starts a headless engine, empties the log and wires the manager to its clock and two
 * hidden dialogs. The static helpers create health objects with chosen stored values and filter
 * the log. A test makes its objects after the rig and then steps Run, which lets their start code
 * execute.
 */
using System.Reflection;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Combat;

/// <summary>A fresh headless engine with the pause and game-over manager, its failure dialog and helpers for health.</summary>
internal sealed class CombatRig
{
    public CombatRig()
    {
        Run = GameSetup.Headless();
        // InfoLines searches the whole static log, so messages from an earlier test must go first.
        Log.Clear();
        var managers = new SceneObject("GamePlay");
        Fail = new SceneObject("FailDialog");
        Fail.SetActive(false);
        Manager = managers.AddComponent<GamePlayManager>();
        Manager._GameTime = managers.AddComponent<GameTime>();
        Manager._FailDialouge = Fail;
        Manager._SuccessDialouge = new SceneObject("SuccessDialog");
        Manager._SuccessDialouge.SetActive(false);
    }

    public HeadlessRunner Run { get; }

    public GamePlayManager Manager { get; }

    public SceneObject Fail { get; }

    /// <summary>Sets the scene-stored values of a health (they are private to the class).</summary>
    public static void SetStored(Health health, float total, float current = 0f, float hit = 5f)
    {
        // The fields are found by name at run time, so renaming one in Health compiles but makes
        // this throw.
        Field("_healthPoint").SetValue(health, total);
        Field("_currentPoint").SetValue(health, current);
        Field("_DecreaseHelathPoints").SetValue(health, hit);
    }

    public static Health NewHealth(string name, float total, float hit = 5f, float current = 0f)
    {
        var o = new SceneObject(name);
        // Kept inactive until the stored values are written, so the component does not become
        // active with unset numbers.
        o.SetActive(false);
        var health = o.AddComponent<Health>();
        SetStored(health, total, current, hit);
        o.SetActive(true);
        return health;
    }

    public static UiImage Image(string name)
    {
        return new SceneObject(name).AddComponent<UiImage>();
    }

    public static List<string> InfoLines(string prefix) =>
        Log.Entries.Where(e => e.Level == LogLevel.Info && e.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Message).ToList();

    /// <summary>
    /// Throws with the missing name instead of passing on a null that would fail less clearly in
    /// SetStored.
    /// </summary>
    private static FieldInfo Field(string name) =>
        typeof(Health).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic) ?? throw new MissingFieldException(nameof(Health), name);
}
