using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.App.Testing;

/// <summary>
/// The tooling in a run of the game: the input script over the devices, the report (observed after every
/// frame, rewritten live or written at exit, with the frame times), the scene soak, the fault asked for,
/// the stop file, and the code-built test scene to start on.
/// </summary>
internal sealed class AppTooling : IAppTooling
{
    private readonly ToolingOptions _options;
    private InputScript? _script;
    private ScriptedOverlayBackend? _scripted;
    private AppReport? _report;
    private SceneSoak? _soak;

    public AppTooling(ToolingOptions options)
    {
        _options = options;
    }

    public IReadOnlyList<(string Option, string Help)> Help => ToolingOptions.Help;

    public bool FixedFrames => _options.FixedFrames;

    // A run driven from outside in real time (not by a script of frames) plays its fixed frames no faster
    // than real time, as a player would meet them: otherwise a fast machine plays seconds of game between
    // two inputs sent a moment apart. A live report with a script keeps to no cap.
    public int? FrameRate => !_options.LiveReport ? null : _options.InputScriptPath is null ? ToolingOptions.LiveFramesPerSecond : 0;

    public SceneEntry? FirstScene => _options.TestScene ? new SceneEntry("Test", new CodeSceneSource(TestScene.Build)) : null;

    /// <summary>Whether the game's options go with the tooling's; then reads the input script, if one is named.</summary>
    public string? Check(AppOptions options)
    {
        if (_options.Conflict(options) is { } conflict)
        {
            return conflict;
        }
        if (_options.InputScriptPath is not null && !InputScript.TryLoad(_options.InputScriptPath, out _script, out string? problem))
        {
            return problem;
        }
        return null;
    }

    public IInputBackend Input(IInputBackend devices)
    {
        if (_script is null)
        {
            return devices;
        }
        _scripted = new ScriptedOverlayBackend(devices, _script, () => EngineLoop.HasCurrent ? EngineLoop.Current.Scenes.ActiveScene.Name : null);
        return _scripted;
    }

    public void EngineBuilt(ToolingHost host)
    {
        if (_scripted is not null)
        {
            // The script's screenshots are saved beside the script.
            string folder = Path.GetDirectoryName(_options.InputScriptPath!)!;
            _scripted.Capture = name => host.Presenter.CaptureNext(Path.Combine(folder, name));
        }
        _report = _options.ReportPath is not null ? new AppReport() : null;
        _soak = _options.SoakLoads > 0 ? new SceneSoak(host.Loop, host.Caches, _options.SoakLoads) : null;
        if (_report is not null)
        {
            _report.Soak = _soak;
        }
        var times = _report?.FrameTimes;
        if (times is not null && _options.NoPassWaits)
        {
            times.WaitForPasses = false;
        }
        host.Renderer.MeasurePasses = times is not null && !_options.NoPassWaits;
        host.Presenter.Times = times;
    }

    public bool LastFrameAsked() => _options.StopFile is not null && File.Exists(_options.StopFile);

    public void BeforeFrame(int frame)
    {
        _report?.FrameTimes.BeginFrame();
        if (_options.Fault is { } fault && frame == fault.Frame)
        {
            InjectFault(fault);
        }
    }

    public void AfterFrame(EngineLoop loop)
    {
        _report?.Observe();
        _soak?.AfterFrame();
        if (_options.LiveReport)
        {
            _report!.WriteLive(_options.ReportPath!);
        }
    }

    public bool ShouldStop => _soak?.Finished == true;

    public bool OnExit() => _report is null || _report.TryWrite(_options.ReportPath!);

    /// <summary>The fault a test asked for: a behaviour that throws in every frame step from now on, the loop throwing now, or a thread of its own.</summary>
    private static void InjectFault(FaultPlan fault)
    {
        switch (fault.Kind)
        {
            case FaultKind.Loop:
                throw new InvalidOperationException(FaultyBehaviour.Message);
            case FaultKind.Thread:
                var thread = new Thread(() => throw new InvalidOperationException(FaultyBehaviour.Message)) { IsBackground = true };
                thread.Start();
                thread.Join();
                break;
            default:
                new SceneObject("Fault").AddComponent<FaultyBehaviour>();
                break;
        }
    }
}
