/*
 * Checks how a singleton component finds, creates and gives up its one instance. Keeper is a small
 * subclass that counts its initialisations, and the tests read Keeper.Instance with none, one or
 * two of them in the scene, and after quitting. The instance and the quit state are static, so a
 * test begins with GameSetup.Headless() to clear them.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

public class SingletonTests
{
    public sealed class Keeper : Singleton<Keeper>
    {
        /// <summary>
        /// Goes up with each call of Init, which lets a test tell one initialisation from several.
        /// </summary>
        public int inits;

        protected override void Init()
        {
            base.Init();
            inits++;
        }
    }

    [Fact]
    public void Without_one_in_the_scene_an_instance_is_created_once_and_kept_on_load()
    {
        var run = GameSetup.Headless();
        Log.Clear();
        // Read before the first use of Instance, as that would create one.
        Assert.True(Singleton<Keeper>.IsDestroyed);
        var first = Keeper.Instance;
        Assert.NotNull(first);
        // Create must hand back the existing instance rather than make a second, and the count of
        // 1 below shows that Init did not run again.
        Assert.Same(first, Keeper.Create());
        Assert.True(Keeper.HasInstance);
        Assert.Equal("(singleton) " + typeof(Keeper).FullName, first!.Name);
        Assert.Same(run.Scenes.KeptScene, first.SceneObject.Scene);
        Assert.Equal(1, first.inits);
        Assert.True(Log.Contains(LogLevel.Info, "[Singleton] Init Called of: (singleton) "));
    }

    [Fact]
    public void With_two_in_the_scene_the_error_is_logged_and_one_of_them_is_returned()
    {
        GameSetup.Headless();
        var a = new SceneObject("A").AddComponent<Keeper>();
        var b = new SceneObject("B").AddComponent<Keeper>();
        Log.Clear();
        var found = Keeper.Instance;
        // Either one is accepted, because which of the two is found first is not part of the rule.
        Assert.True(found == a || found == b);
        Assert.Equal(1, Log.Count(LogLevel.Error, "there should never be more than 1 singleton!"));
        // The surplus one is reported but not removed.
        Assert.Equal(2, EngineObject.FindAllOfType<Keeper>().Length);
    }

    [Fact]
    public void One_already_in_the_scene_is_used()
    {
        GameSetup.Headless();
        var placed = new SceneObject("Placed").AddComponent<Keeper>();
        Log.Clear();
        Assert.Same(placed, Keeper.Instance);
        Assert.True(Log.Contains(LogLevel.Info, "[Singleton] Using instance already created: Placed"));
    }

    [Fact]
    public void After_quitting_no_instance_is_returned_or_created()
    {
        var run = GameSetup.Headless();
        Assert.NotNull(Keeper.Instance);
        run.Quit();
        Log.Clear();
        Assert.Null(Keeper.Instance);
        // The one made before quitting is still there, so null comes from the quit state and not
        // from a missing object, and asking again has added no second.
        Assert.Single(EngineObject.FindAllOfType<Keeper>());
        Assert.True(Log.Contains(LogLevel.Warning, "[Singleton] Instance 'Keeper' already destroyed on application quit."));

        // A new run of the engine starts without the old state.
        GameSetup.Headless();
        Assert.NotNull(Keeper.Instance);
    }
}
