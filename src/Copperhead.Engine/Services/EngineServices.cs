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
            get => engine.Find<SettingsStore>() ?? engine.Set(new SettingsStore(null));
            set => engine.Set(value ?? throw new ArgumentNullException(nameof(value)));
        }

        /// <summary>The house banners.</summary>
        public Banners Banners => engine.State<Banners>();

        /// <summary>The queue of work handed to the main thread from other threads.</summary>
        public MainThreadQueue MainThread => MainThreadQueue.For(engine);
    }
}
