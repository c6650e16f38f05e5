using Copperhead.Engine.Core;

namespace Copperhead.Game.Combat;

/// <summary>
/// Takes a snake's damage: every "ApplyDamage" message costs 10 points, whatever damage it carries, and the
/// message that leaves none plays "die" and kills the snake. Each hit is reported to the HUD (the hit marker).
/// </summary>
public class BulletHit : Behaviour
{
    private const float DamagePerHit = 10f;

    public Health? _EmenyHealth;
    public QuarnEnemy? _Emeny;

    public void ApplyDamage()
    {
        Log.Info("[QuarnEnemy].ApplyDamage()");
        if (_EmenyHealth == null)
        {
            Log.Warning("BulletHit--> ApplyDamage: _EmenyHealth is not set on " + Name);
            return;
        }
        _EmenyHealth.DecreaseHealth(DamagePerHit);
        if (_EmenyHealth.getHealth() > 0f || _Emeny == null)
        {
            CombatReports.ReportEnemyHit(killed: false);
            return;
        }
        var animation = _Emeny._NavMeshShark != null ? _Emeny._NavMeshShark._Animation : null;
        if (animation == null)
        {
            Log.Warning("BulletHit--> ApplyDamage: " + Name + " has no animation to die with");
            CombatReports.ReportEnemyHit(killed: false);
            return;
        }
        animation.CrossFade("die");
        _Emeny.DestroyEnemy();
        // The HUD hears of the kill once its point is on the score.
        CombatReports.ReportEnemyHit(killed: true);
    }
}
