using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>A light at its object's position, shining along the object's forward direction.</summary>
public sealed class Light : Behaviour
{
    /// <summary>The enabled lights of the running engine.</summary>
    public static ComponentRegistry<Light> All => EngineLoop.Current.Lights;

    /// <summary>The kind of light.</summary>
    public LightType Type = LightType.Point;

    /// <summary>The light's colour.</summary>
    public Color Color = Color.White;

    /// <summary>Brightness factor.</summary>
    public float Intensity = 1f;

    /// <summary>Distance at which point and spot lights fade to nothing.</summary>
    public float Range = 10f;

    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle = 30f;

    /// <summary>Whether the light casts shadows (the sun only).</summary>
    public LightShadows Shadows = LightShadows.None;

    protected override void OnEnable() => Engine?.Lights.Add(this);

    protected override void OnDisable() => Engine?.Lights.Remove(this);

    protected override void OnDestroy() => Engine?.Lights.Remove(this);
}
