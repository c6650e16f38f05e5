/*
 * Checks that a template written from a CharacterController names its radius and center by the
 * public properties and leaves the underscored names out.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Serialization;

public class WriterPropertyTests
{
    [Fact]
    public void A_value_kept_behind_a_property_is_written_once_under_the_property_name()
    {
        _ = new HeadlessRunner();
        var o = SceneObject.CreateDetached("Player");
        var cc = o.AddComponent<CharacterController>();
        cc.Radius = 0.35f;
        cc.Center = new Vector3(0, 0.9f, 0);

        string text = SceneWriter.WriteTemplate(o);

        // The quotes make this match a whole JSON key; the refusals below leave them off and so
        // reject the name anywhere in the text.
        Assert.Contains("\"Radius\"", text);
        Assert.Contains("\"Center\"", text);
        Assert.DoesNotContain("_radius", text);
        Assert.DoesNotContain("_center", text);
    }
}
