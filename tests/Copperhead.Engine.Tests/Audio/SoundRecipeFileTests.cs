/*
 * Checks sound recipes on two levels. Some tests write a sounds.json into a temporary content
 * folder, let ContentLoader register it and look at the resulting clips or the refusal. The others
 * build a SoundRecipe directly and measure the samples that Synthesize returns. Each test gets its
 * own folder name, and Dispose takes back the registered names and the folder.
 */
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
        Resources.Unregister("sound:tune");
        // Tests that only synthesize never call Write, so the folder may not exist.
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

    /// <summary>
    /// The two values lie just outside the accepted range of 0 to 64.
    /// </summary>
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
        // The recipe stands on the second line of the text written above, and that line must be
        // named rather than the start of the file.
        Assert.Contains("sounds/sounds.json line 2", problem.Message);
        Assert.Contains($"0 (no limit) to 64 voices at once, not {voices}", problem.Message);
        // A refused recipe must leave no clip behind under its name.
        Assert.False(Resources.Contains("sound:hiss"));
    }

    [Fact]
    public void A_melody_lasts_its_notes_keeps_its_rests_silent_and_a_fade_ends_it_in_silence()
    {
        var tune = new SoundRecipe { kind = "melody", notes = [440f, 0f, 660f], noteLength = 0.1f, decay = 2f, fadeOut = 0.02f, sampleRate = 10000 };
        Assert.Null(tune.Problem());
        var samples = tune.Synthesize();
        // Three notes of 0.1 s at 10000 samples a second give 1000 samples each, 3000 in all.
        Assert.Equal(3000, samples.Length);
        Assert.True(samples.Take(1000).Max(MathF.Abs) > 0.3f, "the first note sounds");
        // The note of 0 is the rest, and its samples must be exactly zero, with no tail of the
        // first note running into it.
        Assert.All(samples.Skip(1000).Take(1000), s => Assert.Equal(0f, s));
        Assert.True(samples.Skip(2000).Take(500).Max(MathF.Abs) > 0.3f, "the note after the rest sounds again from its own start");
        // The fade of 0.02 s covers the last 200 samples.
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, "the fade ends in silence, so the loop meets its start");
        // Making the same recipe again must give the same samples.
        Assert.Equal(samples, tune.Synthesize());
    }

    [Fact]
    public void Smoothed_noise_and_a_tremolo_stay_within_the_volume_and_swell_as_asked()
    {
        var wind = new SoundRecipe { kind = "noise", duration = 2f, decay = 0f, smoothing = 0.98f, tremolo = 1f, tremoloDepth = 1f, volume = 0.5f, sampleRate = 8000 };
        var samples = wind.Synthesize();
        // The small allowance is for float rounding only.
        Assert.True(samples.Max(MathF.Abs) <= 0.5f + 1e-6f);
        // A full-depth swell of 1 Hz falls silent a quarter into each second and is loudest at three quarters.
        float Loudness(int from) => samples.Skip(from).Take(400).Average(MathF.Abs);
        Assert.True(Loudness(5800) > 10f * Loudness(1800), $"the swell's crest {Loudness(5800)} against its trough {Loudness(1800)}");
    }

    /// <summary>
    /// The melody cases expect the same words whether the list is empty, a note is negative or a
    /// note lasts too long, as one message covers the melody's rules.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "tune", "kind": "melody", "notes": [] }""", "1 to 256 notes")]
    [InlineData("""{ "name": "tune", "kind": "melody", "notes": [440, -5] }""", "1 to 256 notes")]
    [InlineData("""{ "name": "tune", "kind": "tone", "harmonics": 40 }""", "harmonics is 1..16")]
    [InlineData("""{ "name": "tune", "kind": "noise", "smoothing": 1 }""", "smoothing 0..0.999")]
    [InlineData("""{ "name": "tune", "kind": "melody", "notes": [440], "noteLength": 30 }""", "1 to 256 notes")]
    public void A_recipe_that_cannot_be_made_is_refused_with_the_file_its_line_and_what_is_wrong(string entry, string told)
    {
        Write($$"""
            { "sounds": [
              {{entry}},
            ] }
            """);
        var problem = Assert.Throws<SceneLoadException>(() => ContentLoader.RegisterAll(_root));
        Assert.Contains("sounds/sounds.json line 2", problem.Message);
        Assert.Contains(told, problem.Message);
        Assert.False(Resources.Contains("sound:tune"));
    }
}
