/*
 * Checks that calling a method by name picks the overload that fits the argument, both for
 * bindings in scene files and for SendMessage. SfSceneLoader records its calls as text, so a test
 * can tell which Load ran.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Serialization;

public sealed class SfSceneLoader : Behaviour
{
    public readonly List<string> Calls = new();
    public Binding? onPress;

    public void Load(int index) => Calls.Add("index " + index);

    public void Load(string name) => Calls.Add("name " + name);
}

public class BindingOverloadTests
{
    [Theory]
    [InlineData("2", "index 2")]
    [InlineData("\"Menu\"", "name Menu")]
    public void A_binding_in_a_file_calls_the_overload_that_takes_its_argument(string argument, string call)
    {
        _ = new HeadlessRunner();
        // The argument is pasted in as raw JSON, so 2 arrives as a number and \"Menu\" as a
        // string; that difference alone selects the overload.
        string text = "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SfSceneLoader\", " +
            "\"onPress\": { \"target\": \"/A:SfSceneLoader\", \"method\": \"Load\", \"argument\": " + argument + " } } ] } ] }";
        var loader = SfFiles.Build(text)[0].GetComponent<SfSceneLoader>()!;
        loader.onPress!.Invoke();
        Assert.Equal(new[] { call }, loader.Calls);
    }

    [Fact]
    public void A_message_reaches_the_overload_that_takes_its_argument()
    {
        _ = new HeadlessRunner();
        var loader = new SceneObject("A").AddComponent<SfSceneLoader>();
        loader.SendMessage("Load", "Menu");
        loader.SendMessage("Load", 3);
        // No overload takes a float, so 4.0 is converted and reaches the int one, giving \"index
        // 4\".
        loader.SendMessage("Load", 4.0f);
        Assert.Equal(new[] { "name Menu", "index 3", "index 4" }, loader.Calls);
    }
}
