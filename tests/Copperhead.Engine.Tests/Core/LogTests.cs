using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

// Alone: the log's file is shared by every engine in the process, and while other tests log at the same
// time the writers meet on its lock, whose first contention costs this thread a little memory.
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
            Assert.Equal(3000 + Log.Capacity, lines.Count(l => l == "[info] [Enemy].SnakeDead()"));
            Assert.Equal(3000, lines.Count(l => l == "[warning] LimpBody--> OnEnable: _health is not set"));
            Assert.Equal(3000, lines.Count(l => l == "[error] GameTime--> Update: _gamePlayManager is not set"));
            // The engine keeps the most recent lines, bounded.
            Assert.InRange(Log.Entries.Length, Log.Capacity * 3 / 4, Log.Capacity);
            Assert.Equal("GameTime--> Update: _gamePlayManager is not set", Log.Entries[^1].Message);
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }
}
