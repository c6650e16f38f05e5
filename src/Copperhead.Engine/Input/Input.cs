using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Input;

/// <summary>
/// The input queries over the current engine's input layer (<see cref="Current"/>), for behaviours. An
/// engine that was given none reads a scripted backend with the engine's stock bindings, so headless code runs.
/// </summary>
public static class Input
{
    /// <summary>The current engine's input layer; setting it also makes it the one the engine polls each frame.</summary>
    public static InputLayer Current
    {
        get => EngineLoop.Current.Input;
        set => EngineLoop.Current.Input = value;
    }

    /// <inheritdoc cref="InputLayer.GetAxis"/>
    public static float GetAxis(string name) => Current.GetAxis(name);

    /// <inheritdoc cref="InputLayer.GetAxisRaw"/>
    public static float GetAxisRaw(string name) => Current.GetAxisRaw(name);

    /// <inheritdoc cref="InputLayer.GetButton"/>
    public static bool GetButton(string name) => Current.GetButton(name);

    /// <inheritdoc cref="InputLayer.GetButtonDown"/>
    public static bool GetButtonDown(string name) => Current.GetButtonDown(name);

    /// <inheritdoc cref="InputLayer.GetButtonUp"/>
    public static bool GetButtonUp(string name) => Current.GetButtonUp(name);

    /// <inheritdoc cref="InputLayer.GetKey"/>
    public static bool GetKey(Key key) => Current.GetKey(key);

    /// <inheritdoc cref="InputLayer.GetKeyDown"/>
    public static bool GetKeyDown(Key key) => Current.GetKeyDown(key);

    /// <inheritdoc cref="InputLayer.GetKeyUp"/>
    public static bool GetKeyUp(Key key) => Current.GetKeyUp(key);

    /// <inheritdoc cref="InputLayer.GetMouseButton"/>
    public static bool GetMouseButton(int button) => Current.GetMouseButton(button);

    /// <inheritdoc cref="InputLayer.GetMouseButtonDown"/>
    public static bool GetMouseButtonDown(int button) => Current.GetMouseButtonDown(button);

    /// <inheritdoc cref="InputLayer.GetMouseButtonUp"/>
    public static bool GetMouseButtonUp(int button) => Current.GetMouseButtonUp(button);

    /// <inheritdoc cref="InputLayer.MousePosition"/>
    public static Vector2 MousePosition => Current.MousePosition;

    /// <inheritdoc cref="InputLayer.MouseScrollDelta"/>
    public static Vector2 MouseScrollDelta => Current.MouseScrollDelta;

    /// <inheritdoc cref="InputLayer.CursorLocked"/>
    public static bool CursorLocked
    {
        get => Current.CursorLocked;
        set => Current.CursorLocked = value;
    }

    /// <inheritdoc cref="InputLayer.CursorVisible"/>
    public static bool CursorVisible
    {
        get => Current.CursorVisible;
        set => Current.CursorVisible = value;
    }
}
