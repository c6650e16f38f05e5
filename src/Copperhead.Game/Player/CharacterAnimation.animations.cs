using Copperhead.Engine.Animation;

namespace Copperhead.Game.Player;

public partial class CharacterAnimation
{
    // The scenes know the record by this lower-case name.
#pragma warning disable CS8981
    /// <summary>The body's clips, each optional; the animation component knows them by their names.</summary>
    public class animations
#pragma warning restore CS8981
    {
        public AnimationClip? jumpPose;
        public AnimationClip? stayIdle;
        public AnimationClip? crouchIdle;
        public AnimationClip? proneIdle;
        public AnimationClip? walkFront;
        public AnimationClip? walkBack;
        public AnimationClip? walkLeft;
        public AnimationClip? walkRight;
        public AnimationClip? runFront;
        public AnimationClip? crouchFront;
        public AnimationClip? crouchLeft;
        public AnimationClip? crouchRight;
        public AnimationClip? crouchBack;
        public AnimationClip? proneFront;
        public AnimationClip? proneLeft;
        public AnimationClip? proneRight;
        public AnimationClip? proneBack;
    }
}
