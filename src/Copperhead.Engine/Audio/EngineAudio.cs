using Copperhead.Engine.Core;

namespace Copperhead.Engine.Audio;

/// <summary>The engine's sound, volumes and sound components, as properties of the engine.</summary>
public static class EngineAudio
{
    extension(EngineLoop engine)
    {
        /// <summary>The sound system, handing the sources to the platform's backend every frame.</summary>
        public AudioSystem Audio => engine._audio as AudioSystem ?? throw EngineLoop.Missing("audio system");

        /// <summary>The volumes: the master one and one per group.</summary>
        public AudioMix AudioMix => engine._audioMix as AudioMix ?? throw EngineLoop.Missing("volumes");

        /// <summary>The enabled sound sources.</summary>
        public ComponentRegistry<AudioSource> AudioSources => engine._audioSources as ComponentRegistry<AudioSource> ?? throw EngineLoop.Missing("sound source list");

        /// <summary>The listener that hears: the first enabled one, or null.</summary>
        public AudioListener? Listener => AudioListener.FirstEnabled(engine.AudioListeners);

        /// <summary>The enabled listeners.</summary>
        public ComponentRegistry<AudioListener> AudioListeners => engine._audioListeners as ComponentRegistry<AudioListener> ?? throw EngineLoop.Missing("listener list");
    }
}
