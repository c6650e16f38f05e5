using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Combat;

/// <summary>
/// The player's contact reactions: a hard knock (faster than 10 units a second) from enemy flesh (tag
/// "Blood") costs one default hit; a snake crawling into the player's trigger costs one default hit,
/// flashes the blood overlay and is removed 4 seconds later. Each hurt is reported to the HUD with where it
/// came from (the damage direction indicator).
/// </summary>
public class PlayHit : Behaviour, ITriggerEnterHandler, ICollisionEnterHandler
{
    private const float SnakeRemovalSeconds = 4f;

    public Health? _health;
    public BloodBlurEffect? _BloodEffect;

    public void OnCollisionEnter(Collision collision)
    {
        if (ImpactHurts(collision) && Hurt())
        {
            CombatReports.ReportPlayerHurt(collision.SceneObject.Transform.Position);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.GetComponent<QuarnEnemy>() == null || !o.CompareTag("Blood"))
        {
            return;
        }
        if (Hurt())
        {
            CombatReports.ReportPlayerHurt(o.Transform.Position);
        }
        Destroy(o, SnakeRemovalSeconds);
        if (_BloodEffect != null)
        {
            _BloodEffect.Show();
        }
    }

    internal static bool ImpactHurts(Collision collision) =>
        collision.RelativeVelocity.Length() > 10f && collision.SceneObject.CompareTag("Blood");

    // False when there is no health to hurt; the HUD then shows no hurt either.
    private bool Hurt()
    {
        if (_health == null)
        {
            Log.Warning("PlayHit--> " + Name + " has no _health to take the hit");
            return false;
        }
        _health.DecreaseHealth();
        return true;
    }
}
