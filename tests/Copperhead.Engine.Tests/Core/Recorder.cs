using System.Runtime.CompilerServices;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it gets into its engine's journal.</summary>
public class Recorder : Behaviour
{
    private static readonly ConditionalWeakTable<EngineLoop, RecorderJournal> Journals = new();

    /// <summary>The current engine's journal: each test's engine keeps its own, so tests can run side by side.</summary>
    public static List<string> Journal => Journals.GetOrCreateValue(EngineLoop.Current).Lines;
    public string Label = "r";

    private void Write(string hook) => Journal.Add($"{Label}.{hook}@{Time.FrameCount}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");
    protected override void Update() => Write("Update");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void FixedUpdate() => Write("FixedUpdate");
    protected override void OnGUI() => Write("OnGUI");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
    protected override void OnApplicationQuit() => Write("OnApplicationQuit");
}
