using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Combat;

/// <summary>
/// Flat ground with a navigation surface (optional), the player (a tagged object) and the score keeper;
/// snakes are built as the snake template is: one root carrying the agent, the kinematic body, the box
/// tagged "Blood", the mover, the death, the health and the hit receiver, with a hit box below it.
/// </summary>
internal sealed class SnakeRig
{
    public SnakeRig(Vector3 playerAt, bool withSurface = true)
    {
        Run = GameSetup.Headless();
        Log.Clear();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        if (withSurface)
        {
            Surface = new SceneObject("Navigation").AddComponent<NavSurface>();
            Surface.AgentRadius = 0.3f;
        }
        PlayerObject = new SceneObject("Player") { Tag = "Player" };
        PlayerObject.Transform.Position = playerAt;
        Score = new SceneObject("Score").AddComponent<ScoreManager>();
    }

    public HeadlessRunner Run { get; }

    public NavSurface? Surface { get; }

    public SceneObject PlayerObject { get; }

    public ScoreManager Score { get; }

    // A clip long enough to be seen playing: it sways the hit box.
    private static AnimationClip Clip(string name, WrapMode wrap)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve("HitBox", AnimatedProperty.RotationY, AnimationCurve.Linear(0f, 0f, 1f, 20f));
        return clip;
    }

    public static Snake Snake(Vector3 at, float health = 30f)
    {
        var root = new SceneObject("Snake") { Tag = "Blood" };
        root.SetActive(false);
        root.Transform.Position = at;
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 2f;
        agent.Radius = 0.3f;
        agent.AreaMask = NavAreaMask.Ground;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.3f, 1.6f);
        box.Center = new Vector3(0f, 0.15f, 0f);
        var animation = root.AddComponent<Animation>();
        animation.AddClip(Clip("attack", WrapMode.Loop), "attack");
        animation.AddClip(Clip("die", WrapMode.ClampForever), "die");
        var mover = root.AddComponent<NavShark>();
        mover._Animation = animation;
        var enemy = root.AddComponent<QuarnEnemy>();
        enemy._NavMeshShark = mover;
        var hp = root.AddComponent<Health>();
        CombatRig.SetStored(hp, health);
        var hit = root.AddComponent<BulletHit>();
        hit._EmenyHealth = hp;
        hit._Emeny = enemy;
        var hitBox = new SceneObject("HitBox");
        hitBox.Transform.SetParent(root.Transform, false);
        root.SetActive(true);
        return new Snake(root, agent, body, box, animation, mover, enemy, hp, hitBox);
    }
}

internal sealed record Snake(SceneObject Root, NavAgent Agent, RigidBody Body, BoxCollider Box, Animation Animation,
    NavShark Mover, QuarnEnemy Enemy, Health Health, SceneObject HitBox)
{
    public bool Attacking => Animation["attack"]?.Enabled == true;

    public bool Dying => Animation["die"]?.Enabled == true;
}
