using System.Collections;
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

// Health, death and the blizzard stun.
public abstract partial class Human
{
    public const string FxDead = "FxDead";

    // A unit dies once: hits that land after the killing one in the same frame (its removal waits
    // for the frame's end) neither credit ink again nor show a second death effect.
    [NotCloned] private bool _deathHandled;

    /// <summary>Plain damage: contact in the gate mode, meteors, blizzards.</summary>
    public void TakeDamage(int damage)
    {
        if (_deathHandled) return;
        currentHealth -= damage;
        if (GameManager.GamePlayMode == GamePlayMode.GateMode)
        {
            if (IsBoss && scaleSize != 0f && soldier.health != 0f)
            {
                // A tower boss shrinks while it loses its first half of health, then stays at half size.
                float r = currentHealth / soldier.health;
                if (r > 0.5f) transform.TweenScale(Vector3.One * (r * scaleSize), 1f);
            }
            if (currentHealth <= 0f)
            {
                _deathHandled = true;
                ShowDeathEffect();
                gameObject.SetActive(false);
            }
            return;
        }
        if (currentHealth <= 0f)
        {
            _deathHandled = true;
            if (teamType == TeamType.Team2 && BattleControllerExists()) CreditInkForKill(soldier.soldierType);
            Dead();
        }
    }

    /// <summary>Damage from an attacker of a kind (melee, projectiles, boss strikes); units do not use the kind.</summary>
    public void TakeDamage(int damage, SoldierType soldierType)
    {
        if (_deathHandled) return;
        currentHealth -= damage;
        if (currentHealth > 0f) return;
        _deathHandled = true;
        if (teamType == TeamType.Team2 && BattleControllerExists()) CreditInkForKill(soldier.soldierType);
        ShowDeathEffect();
        if (GameManager.GamePlayMode == GamePlayMode.GateMode) gameObject.SetActive(false);
        else Objects.Destroy(gameObject);
    }

    public void Dead()
    {
        ShowDeathEffect();
        Objects.Destroy(gameObject);
    }

    private void ShowDeathEffect()
    {
        var p = transform.position;
        ObjectPool.Instance?.SpawnFxFromPool(new Vector3(p.X, 0f, p.Z), FxDead);
    }

    /// <summary>Stuns the unit for 2 s; a second hit during the stun starts a second, independent stun.</summary>
    public void Blizzard() => StartCoroutine(IEBlizzard());

    public IEnumerator IEBlizzard()
    {
        behaviour = BehaviourUnits.Stop;
        SetIsKinematic(true);
        if (navMesh is not null) navMesh.speed = 0f;
        target = null;
        GetAnimIdle();
        yield return new WaitForSeconds(2f);
        if (navMesh is not null) navMesh.speed = speedMovement;
        behaviour = BehaviourUnits.FindTarget;
        SetIsKinematic(false);
        SetAnimation(currentAnim);
    }
}
