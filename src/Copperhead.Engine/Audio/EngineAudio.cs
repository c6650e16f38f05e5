using Copperhead.Engine.Core;

namespace Copperhead.Engine.Audio;

/// <summary>The engine's sound, volumes and sound components, as properties of the engine.</summary>
public static class EngineAudio
{
    extension(EngineLoop engine)
    {
        /// <summary>The sound system, handing the sources to the platform's backend every frame.</summary>
        public AudioSystem Audio => engine.Find<AudioSystem>()!;

        /// <summary>The volumes: the master one and one per group.</summary>
        public AudioMix AudioMix => engine.State<AudioMix>();

        /// <summary>The enabled sound sources.</summary>
        public ComponentRegistry<AudioSource> AudioSources => engine.State<ComponentRegistry<AudioSource>>();

        /// <summary>The enabled listeners.</summary>
        public ComponentRegistry<AudioListener> AudioListeners => engine.State<ComponentRegistry<AudioListener>>();
    }
}
