using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

// With the allocation tests: one of them counts the bytes of logging.
[Collection(nameof(Physics.StepTests))]
public class LogTests
{
    [Fact]
    public void Lines_of_constant_text_go_to_the_file_with_their_level_and_cost_no_managed_memory()
    {
        _ = new HeadlessRunner();
        string dir = Directory.CreateTempSubdirectory("copperhead-log").FullName;
        try
        {
            Log.OpenFile(dir, "test.log");
            // The kept lines fill their room once; after that a line costs nothing.
            for (int i = 0; i < Log.Capacity; i++)
            {
                Log.Info("[Enemy].SnakeDead()");
            }
            // The counter covers this thread alone, so tests running on other threads do not
            // disturb the measurement.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3000; i++)
            {
                Log.Info("[Enemy].SnakeDead()");
                Log.Warning("LimpBody--> OnEnable: _health is not set");
                Log.Error("GameTime--> Update: _gamePlayManager is not set");
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Log.CloseFile();

            Assert.Equal(0, allocated);
            // Lines of other tests running meanwhile may sit between these.
            var lines = File.ReadAllLines(Path.Combine(dir, "test.log"));
            // The lines written to fill the buffer went to the file as well, so the info count is
            // higher than the other two by Log.Capacity.
            Assert.Equal(3000 + Log.Capacity, lines.Count(l => l == "[info] [Enemy].SnakeDead()"));
            Assert.Equal(3000, lines.Count(l => l == "[warning] LimpBody--> OnEnable: _health is not set"));
            Assert.Equal(3000, lines.Count(l => l == "[error] GameTime--> Update: _gamePlayManager is not set"));
            // The engine keeps the most recent lines, bounded.
            Assert.InRange(Log.Entries.Length, Log.Capacity * 3 / 4, Log.Capacity);
            Assert.Equal("GameTime--> Update: _gamePlayManager is not set", Log.Entries[^1].Message);
        }
        finally
        {
            // Closes the file also when something above failed, since an open file can keep the
            // directory from being deleted.
            Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }

    // Engines side by side in one process (tests, a replay's beside the game's): each engine's lines go to
    // its own log, and to a file only where its engine opened one or was handed one.
    [Fact]
    public void An_engines_file_holds_its_own_lines_and_those_of_the_engines_it_was_handed_to_only()
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-log").FullName;
        var app = new HeadlessRunner().Loop;
        var beside = new HeadlessRunner().Loop;
        try
        {
            app.LogRecord.OpenFile(dir, "app.log");
            var handed = EngineHost.Create(new EngineSetup { LogAlongWith = app.LogRecord });

            app.MakeCurrent();
            Log.Info("from the app's engine");
            beside.MakeCurrent();
            Log.Info("from an engine beside it");
            handed.MakeCurrent();
            Log.Info("from an engine the app made");

            Assert.Null(beside.LogRecord.FilePath);
            Assert.Equal(app.LogRecord.FilePath, handed.LogRecord.FilePath);
            Assert.DoesNotContain(app.LogRecord.Entries, e => e.Message == "from an engine beside it");
            Assert.DoesNotContain(beside.LogRecord.Entries, e => e.Message == "from the app's engine");

            // Closing a handed file is its owner's business: the engine only stops writing to it.
            handed.LogRecord.CloseFile();
            app.MakeCurrent();
            Log.Info("after the other let go");
            Assert.Equal(Path.Combine(dir, "app.log"), Log.FilePath);
            app.LogRecord.CloseFile();
            Log.Info("after closing");
            Assert.Null(Log.FilePath);

            var lines = File.ReadAllLines(Path.Combine(dir, "app.log"));
            Assert.Equal(["[info] from the app's engine", "[info] from an engine the app made", "[info] after the other let go"], lines);
        }
        finally
        {
            app.LogRecord.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_log_folder_that_cannot_be_written_is_reported_and_the_lines_stay_in_memory()
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-log").FullName;
        var engine = new HeadlessRunner().Loop;
        try
        {
            // A file where the folder should be.
            string blocked = Path.Combine(dir, "blocked");
            File.WriteAllText(blocked, "");
            engine.LogRecord.OpenFile(blocked);
            Log.Info("kept");
            Assert.Null(engine.LogRecord.FilePath);
            Assert.True(engine.LogRecord.Count(LogLevel.Warning, "cannot write the log file copperhead.log in " + blocked) == 1);
            Assert.True(Log.Contains(LogLevel.Info, "kept"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The app logs before its first engine is made (its version, the sound device), on its own thread
    // and on the worker that builds the engine.
    [Fact]
    public void Lines_outside_any_engine_go_to_the_log_made_current_there_and_its_file_takes_the_engines_made_after()
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-log").FullName;
        var beside = new HeadlessRunner().Loop;
        var app = new LogRecord();
        try
        {
            EngineLoop? made = null;
            Exception? failed = null;
            var thread = new Thread(() =>
            {
                try
                {
                    // No engine and no log here: the line reaches standard error and nothing throws.
                    Log.Warning("with no log at all");
                    app.MakeCurrentOutsideEngines();
                    Log.OpenFile(dir, "app.log");
                    Task.Run(() => Log.Info("on a worker of the app")).Wait();
                    made = EngineHost.Create(new EngineSetup { LogAlongWith = LogRecord.OutsideEngines });
                    Log.Info("from the engine the app made");
                }
                catch (Exception ex)
                {
                    failed = ex;
                }
            });
            // A thread of its own, which takes nothing of this test's engine along.
            using (ExecutionContext.SuppressFlow())
            {
                thread.Start();
            }
            thread.Join();

            Assert.Null(failed);
            Assert.Equal(["from the engine the app made"], made!.LogRecord.Entries.Select(e => e.Message));
            Assert.Equal(["on a worker of the app"], app.Entries.Select(e => e.Message));
            Assert.Empty(beside.LogRecord.Entries.Where(e => e.Message.Contains("app", StringComparison.Ordinal)));
            Assert.Null(LogRecord.OutsideEngines);
            app.CloseFile();
            Assert.Equal(["[info] on a worker of the app", "[info] from the engine the app made"], File.ReadAllLines(Path.Combine(dir, "app.log")));
        }
        finally
        {
            app.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }
}
