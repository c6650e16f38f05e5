/*
 * Holds the component types, the scene text and the helpers that the scene serialization tests
 * share. SfMotor has a field for each kind of value the tests care about, and SfFiles.Full fills
 * nearly all of them by name, so a renamed field has to be renamed in the text too. SfFiles.Build
 * is the path from text to objects: it registers the mesh factory, parses, plans, and builds the
 * objects detached from a scene.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Serialization;

public enum SfMode
{
    Walk,
    Run,
}

public sealed class SfSettings
{
    /// <summary>
    /// Both initial values matter: when a text or builder gives only one of the two fields, the
    /// other must keep its number from here.
    /// </summary>
    public float maxForwardSpeed = 6f;
    public float gravity = 10f;
}

public sealed class SfMotor : Behaviour
{
    public float speed = 1f;
    public int ammo = 30;
    public bool canRun;
    public string label = "";
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public SfMode mode;
    public List<float> steps = new();
    public float[] weights = [];
    public AnimationCurve curve = new();
    public LayerMask mask;
    public SfSettings movement = new();
    public Color tint = Color.White;
    public Transform? holder;
    public SfTarget? target;
    public SceneObject? bullet;
    public Mesh? mesh;
    public Binding? onPress;

    /// <summary>
    /// Private, yet marked as stored; the fixture text reaches it by the property name, as Secret:
    /// 42.
    /// </summary>
    [Stored]
    private int _secret = 1;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }
}

public sealed class SfTarget : Behaviour
{
    public int hits;
    public SfTarget? partner;
    public Transform? muzzle;

    public void Hit(int n) => hits += n;
}

public static class SfAmbiguousA
{
    /// <summary>
    /// Shares its simple name with the class nested in SfAmbiguousB, so SfTwin alone fits two
    /// component types and only a longer name tells them apart.
    /// </summary>
    public sealed class SfTwin : Behaviour
    {
    }
}

public static class SfAmbiguousB
{
    public sealed class SfTwin : Behaviour
    {
    }
}

/// <summary>Texts of scene files the serialization tests share.</summary>
public static class SfFiles
{
    /// <summary>
    /// Strict JSON would refuse this text, because it opens with a comment and has trailing commas,
    /// as in [1, 2, 3,]. Its references point at Gun, which comes later in the text, is inactive
    /// and has a disabled SfTarget, so none of that may stop a path from resolving.
    /// </summary>
    public const string Full = """
        // A fixture with every kind of value.
        {
          "name": "Fixture",
          "objects": [
            {
              "name": "Player",
              "tag": "Player",
              "layer": "Water",
              "position": [1, 2, 3],
              "rotation": { "euler": [0, 90, 0] },
              "components": [
                {
                  "type": "SfMotor",
                  "speed": 2.5,
                  "ammo": 12,
                  "canRun": true,
                  "label": "héllo",
                  "offset": [0.5, -1, 2],
                  "turn": [0, 0, 0, 1],
                  "mode": "Run",
                  "steps": [1, 2, 3,],
                  "weights": [0.25],
                  "curve": [[0, 0], [1, 2, 0.5, 0.5]],
                  "mask": ["Default", "Water"],
                  "movement": { "maxForwardSpeed": 9 },
                  "tint": "#ff000080",
                  "holder": "/Player/CameraHolder",
                  "target": "/Player/CameraHolder/Gun:SfTarget",
                  "mesh": "mesh:cube",
                  "onPress": { "target": "/Player/CameraHolder/Gun:SfTarget", "method": "Hit", "argument": 3 },
                  "Secret": 42,
                },
              ],
              "children": [
                {
                  "name": "CameraHolder",
                  "position": [0, 0.8, 0],
                  "children": [
                    { "name": "Gun", "active": false, "components": [ { "type": "SfTarget", "enabled": false, "hits": 1 } ] },
                  ],
                },
              ],
            },
            { "name": "Ground", "scale": [10, 1, 10] },
          ],
        }
        """;

    public static List<SceneObject> Build(string text, string file = "fixture.json")
    {
        SceneTestSupport.EnsureAssets();
        return ScenePlan.Create(SceneFile.Parse(text, file)).BuildDetached();
    }
}

public static class SceneTestSupport
{
    public static void EnsureAssets()
    {
        // Only the name cube gives a mesh, which covers mesh:cube in the text; other names give
        // null.
        Resources.RegisterFactory("mesh", name => name == "cube" ? Mesh.Cube() : null);
    }
}
