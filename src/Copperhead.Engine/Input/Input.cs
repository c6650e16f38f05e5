using System.Numerics;

namespace Copperhead.Engine.Input;

/// <summary>
/// The input queries over <see cref="Current"/>, for behaviours. Until the app installs its own layer,
/// <see cref="Current"/> reads a scripted backend with the built-in bindings, so headless code runs.
/// </summary>
public static class Input
{
    private static InputLayer _current = new(new ScriptedInputBackend(), InputBindings.Defaults());

    /// <summary>The input layer the queries read; the engine updates it at the start of each frame.</summary>
    public static InputLayer Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <inheritdoc cref="InputLayer.GetAxis"/>
    public static float GetAxis(string name) => _current.GetAxis(name);

    /// <inheritdoc cref="InputLayer.GetAxisRaw"/>
    public static float GetAxisRaw(string name) => _current.GetAxisRaw(name);

    /// <inheritdoc cref="InputLayer.GetButton"/>
    public static bool GetButton(string name) => _current.GetButton(name);

    /// <inheritdoc cref="InputLayer.GetButtonDown"/>
    public static bool GetButtonDown(string name) => _current.GetButtonDown(name);

    /// <inheritdoc cref="InputLayer.GetButtonUp"/>
    public static bool GetButtonUp(string name) => _current.GetButtonUp(name);

    /// <inheritdoc cref="InputLayer.GetKey"/>
    public static bool GetKey(Key key) => _current.GetKey(key);

    /// <inheritdoc cref="InputLayer.GetKeyDown"/>
    public static bool GetKeyDown(Key key) => _current.GetKeyDown(key);

    /// <inheritdoc cref="InputLayer.GetKeyUp"/>
    public static bool GetKeyUp(Key key) => _current.GetKeyUp(key);

    /// <inheritdoc cref="InputLayer.GetMouseButton"/>
    public static bool GetMouseButton(int button) => _current.GetMouseButton(button);

    /// <inheritdoc cref="InputLayer.GetMouseButtonDown"/>
    public static bool GetMouseButtonDown(int button) => _current.GetMouseButtonDown(button);

    /// <inheritdoc cref="InputLayer.GetMouseButtonUp"/>
    public static bool GetMouseButtonUp(int button) => _current.GetMouseButtonUp(button);

    /// <inheritdoc cref="InputLayer.MousePosition"/>
    public static Vector2 MousePosition => _current.MousePosition;

    /// <inheritdoc cref="InputLayer.MouseScrollDelta"/>
    public static Vector2 MouseScrollDelta => _current.MouseScrollDelta;

    /// <inheritdoc cref="InputLayer.CursorLocked"/>
    public static bool CursorLocked
    {
        get => _current.CursorLocked;
        set => _current.CursorLocked = value;
    }

    /// <inheritdoc cref="InputLayer.CursorVisible"/>
    public static bool CursorVisible
    {
        get => _current.CursorVisible;
        set => _current.CursorVisible = value;
    }
}
