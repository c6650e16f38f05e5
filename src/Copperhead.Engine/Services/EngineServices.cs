using Copperhead.Engine.Core;

namespace Copperhead.Engine.Services;

/// <summary>The engine's settings store, banners and main-thread queue, as properties of the engine.</summary>
public static class EngineServices
{
    extension(EngineLoop engine)
    {
        /// <summary>The persistent settings store, saved when the engine quits.</summary>
        public SettingsStore Settings
        {
            get => engine._settings as SettingsStore ?? throw EngineLoop.Missing("settings store");
            set => engine._settings = value ?? throw new ArgumentNullException(nameof(value));
        }

        /// <summary>The house banners.</summary>
        public Banners Banners => engine._banners as Banners ?? throw EngineLoop.Missing("banners");

        /// <summary>The queue of work handed to the main thread from other threads.</summary>
        public MainThreadQueue MainThread => engine._mainThread as MainThreadQueue ?? throw EngineLoop.Missing("main-thread queue");
    }
}
