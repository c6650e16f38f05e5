using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Audio;

/// <summary>How many voices a generated sound gets from content/sounds/sounds.json, and a bad number there.</summary>
public class SoundRecipeFileTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"copperhead-sounds-{Guid.NewGuid():N}");

    public SoundRecipeFileTests() => Log.Clear();

    public void Dispose()
    {
        Resources.Unregister("sound:hiss");
        Resources.Unregister("sound:shot");
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    private void Write(string text)
    {
        Directory.CreateDirectory(Path.Combine(_root, "sounds"));
        File.WriteAllText(Path.Combine(_root, "sounds", "sounds.json"), text);
    }

    [Fact]
    public void A_sound_is_heard_on_as_many_voices_as_its_recipe_says_and_on_the_default_otherwise()
    {
        Write("""
            { "sounds": [
              { "name": "hiss", "kind": "noise", "duration": 0.5, "voices": 3 },
              { "name": "shot", "kind": "noise", "duration": 0.2 },
            ] }
            """);
        ContentLoader.RegisterAll(_root);
        Assert.Equal(3, Resources.Load<AudioClip>("sound:hiss")!.MaxVoices);
        Assert.Equal(AudioClip.DefaultMaxVoices, Resources.Load<AudioClip>("sound:shot")!.MaxVoices);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(65)]
    public void A_voice_count_out_of_range_is_refused_with_the_file_and_its_line(int voices)
    {
        Write($$"""
            { "sounds": [
              { "name": "hiss", "kind": "noise", "duration": 0.5, "voices": {{voices}} },
            ] }
            """);
        var problem = Assert.Throws<SceneLoadException>(() => ContentLoader.RegisterAll(_root));
        Assert.Contains("sounds/sounds.json line 2", problem.Message);
        Assert.Contains($"0 (no limit) to 64 voices at once, not {voices}", problem.Message);
        Assert.False(Resources.Contains("sound:hiss"));
    }
}
