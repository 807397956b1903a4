using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>Anything a shot or a blast can hurt with a plain amount (props, the side-peek body).</summary>
public interface IDamageable
{
    void ApplyDamage(float damage);
}

/// <summary>One hit handed to an NPC: how much, from where, by whom, and what kind.</summary>
public struct NpcHit
{
    public float Damage;
    public Vector3 AttackDirection;
    public Vector3 AttackerPosition;
    public SceneObject? Attacker;
    public bool IsPlayer;
    public bool IsExplosion;
}

/// <summary>
/// The NPC damage receiver on a soldier's root: hit points, the health bar over the head, death into a
/// ragdoll (or the plain death when the NPC has no ragdoll), and the cash template dropped half a
/// second after a ragdoll death. The NPC brain's enabled flag is the alive test. Missions and weapons
/// plug their rules in through <see cref="BeforeDamage"/> (one-shot kills) and <see cref="Killed"/>
/// (the kill report).
/// </summary>
public sealed class NpcDamageReceiver : Component
{
    /// <summary>Hit points at which the health bar is full width.</summary>
    public const float HealthBarFull = 200f;
    /// <summary>Seconds from a ragdoll death to the cash drop.</summary>
    public const float CashDelay = 0.5f;
    /// <summary>Seconds a dead body stays before it is removed.</summary>
    public const float BodyLifetime = 20f;

    public float hitPoints = 100f;
    /// <summary>The health bar over the head (scaled in x by hit points / 200) and its image.</summary>
    public SceneObject? healthBar;
    public SceneObject? healthImage;
    /// <summary>Copied at the NPC's position and rotation half a second after a ragdoll death.</summary>
    public SceneObject? cashTemplate;
    /// <summary>The ragdoll's parts: limb objects that fall freely on death.</summary>
    public List<SceneObject> ragdollParts = new();
    public bool ragdollActive;
    /// <summary>Push given to the ragdoll along the last attack direction.</summary>
    public float deathForce = 6f;

    public NpcBrain? brain;
    public NpcHit lastHit;

    /// <summary>Runs before a hit while the NPC is alive; may change the hit or the hit points (the last-enemy rule).</summary>
    public event Action<NpcDamageReceiver, NpcHit>? BeforeDamage;
    /// <summary>The kill report: raised once when a hit brings the hit points to 0 or below.</summary>
    public event Action<NpcDamageReceiver, NpcHit>? Killed;

    public bool IsAlive => brain != null ? brain.Enabled && !brain.IsDestroyed : hitPoints > 0;

    protected override void OnCreated()
    {
        brain ??= GetComponent<NpcBrain>();
    }

    /// <summary>Applies a hit. Hits on an NPC already at 0 or below change nothing.</summary>
    public void ApplyDamage(float damage, Vector3 attackDirection, Vector3 attackerPosition, SceneObject? attacker, bool isPlayer, bool isExplosion)
    {
        if (hitPoints <= 0 || float.IsNaN(damage)) return;
        var hit = new NpcHit
        {
            Damage = damage, AttackDirection = attackDirection, AttackerPosition = attackerPosition,
            Attacker = attacker, IsPlayer = isPlayer, IsExplosion = isExplosion,
        };
        BeforeDamage?.Invoke(this, hit);
        hitPoints -= damage;
        lastHit = hit;
        Host.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Enemy Health {hitPoints}"));
        if (healthBar != null)
        {
            var s = healthBar.LocalScale;
            healthBar.LocalScale = new Vector3(MathF.Max(0, hitPoints / HealthBarFull), s.Y, s.Z);
        }
        if (hitPoints > 0)
        {
            brain?.Alert(attackerPosition, attacker);
            KitWorld.Of(Host).RaiseAnyHit(this, hit);
            return;
        }
        if (ragdollParts.Count > 1 && !ragdollActive)
        {
            Invoke(nameof(DropCash), CashDelay);
            Host.Log.Write("Enemy Killed");
            if (healthBar != null) healthBar.LocalScale = new Vector3(0, 1, 1);
            healthImage?.SetActive(false);
            Ragdoll(hit);
        }
        else
        {
            Host.Log.Write("Enemy killedddddd");
            PlainDeath();
        }
        KitWorld.Of(Host).RaiseAnyHit(this, hit);
        Killed?.Invoke(this, hit);
    }

    /// <summary>Copies the cash template where the NPC died.</summary>
    public void DropCash()
    {
        if (cashTemplate == null) return;
        var at = Owner.Position;
        Host.Instantiate(cashTemplate, at + new Vector3(0, 0.3f, 0), Owner.Rotation);
    }

    private void Ragdoll(NpcHit hit)
    {
        ragdollActive = true;
        if (brain != null) brain.Enabled = false;
        var push = hit.AttackDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.AttackDirection) : Vector3.Normalize(Owner.Position - hit.AttackerPosition + new Vector3(0, 0.001f, 0));
        if (hit.IsExplosion) push = Vector3.Normalize(push + new Vector3(0, 0.8f, 0)) * 2.5f;
        var ragdoll = GetComponent<Ragdoll>() ?? Owner.AddComponent<Ragdoll>();
        ragdoll.Collapse(ragdollParts, push * deathForce);
        Host.Destroy(Owner, BodyLifetime);
    }

    private void PlainDeath()
    {
        if (brain != null) brain.Enabled = false;
        Host.Destroy(Owner);
    }
}

/// <summary>
/// The hit-location receiver on a body part: multiplies a player's damage by the location's
/// multiplier (NPC damage passes unmultiplied) and hands it to the NPC damage receiver. A head
/// location carries the headshot sound; <see cref="AfterPlayerHit"/> is where the headshot count plugs in.
/// </summary>
public sealed class HitLocation : Component
{
    public float damageMultiplier = 1f;
    public bool isHead;
    /// <summary>Played at the location for a killing headshot (the head location carries one).</summary>
    public AudioClip? headshotSound;
    /// <summary>This location has already counted a headshot.</summary>
    public bool headshotCounted;
    /// <summary>Chance (0 to 1) that a killing headshot counted here starts <see cref="BulletTime"/>.</summary>
    public float bulletTimeChance;
    public NpcDamageReceiver? receiver;

    /// <summary>Raised after a player's hit was passed on, with the damage actually applied.</summary>
    public event Action<HitLocation, NpcHit>? AfterPlayerHit;

    internal MeshRenderer? box;
    internal BoxCollider? physicsBox;

    protected override void OnCreated()
    {
        receiver ??= GetComponentInParent<NpcDamageReceiver>();
        box = GetComponent<MeshRenderer>();
        physicsBox = GetComponent<BoxCollider>();
    }

    protected override void OnEnabled() => KitWorld.Of(Host).Add(this);
    protected override void OnDisabled() => KitWorld.Of(Host).Remove(this);

    public NpcBrain? Brain => receiver?.brain;

    public void ApplyDamage(float damage, Vector3 attackDirection, Vector3 attackerPosition, SceneObject? attacker, bool isPlayer, bool isExplosion)
    {
        if (receiver == null) return;
        float amount = isPlayer ? damage * damageMultiplier : damage;
        receiver.ApplyDamage(amount, attackDirection, attackerPosition, attacker, isPlayer, isExplosion);
        if (isPlayer)
            AfterPlayerHit?.Invoke(this, new NpcHit
            {
                Damage = amount, AttackDirection = attackDirection, AttackerPosition = attackerPosition,
                Attacker = attacker, IsPlayer = true, IsExplosion = isExplosion,
            });
    }
}

/// <summary>The side-peek damage receiver: the player's leaning body passes enemy hits on to the vitals.</summary>
public sealed class SidePeekDamageReceiver : Component, IDamageable
{
    public PlayerVitals? vitals;

    protected override void OnCreated() => vitals ??= GetComponentInParent<PlayerVitals>() ?? CameraRig.For(this)?.playerObj?.GetComponent<PlayerVitals>();

    public void ApplyDamage(float damage) => vitals?.ApplyDamage(damage, null, false);
}
