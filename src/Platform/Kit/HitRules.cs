using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>What one blow carries to whatever it strikes: how much, which way, from whom, and what kind.</summary>
public struct Strike
{
    public float Damage;
    /// <summary>The way the blow travels: the push of a struck body, and the way a struck soldier falls.</summary>
    public Vector3 Direction;
    public Vector3 AttackerPosition;
    public SceneObject? Attacker;
    public bool FromPlayer;
    public bool Explosion;
    /// <summary>A melee blow (a knife, a rifle butt): the vitals and the impact effects are told.</summary>
    public bool Melee;
    /// <summary>Push given to a struck physics body.</summary>
    public float Force;
    /// <summary>Shows where the blow landed; none, no effect.</summary>
    public ImpactEffects? Effects;
    /// <summary>Whose hit marker shows when something took the damage; none, no marker.</summary>
    public PlayerVitals? Marker;
    /// <summary>Moves a blood puff this far (towards the shooter's eye) so it shows in front of the body.</summary>
    public Vector3 FleshEffectOffset;
    /// <summary>Asked just before a living soldier takes the blow: true kills him whatever the damage.</summary>
    public Func<bool>? KillsOutright;
}

/// <summary>What a shooter's blows may hurt.</summary>
[Flags]
public enum HitTargets
{
    None = 0,
    /// <summary>Soldiers, through a body part's hit location or the damage receiver on the root.</summary>
    Soldiers = 1,
    /// <summary>The player's vitals (on the struck object or above it) and his side-peek body.</summary>
    Player = 2,
    /// <summary>Anything else that takes damage (<see cref="IDamageable"/>: barrels, mines, crates, fruit).</summary>
    Props = 4,
    All = Soldiers | Player | Props,
}

/// <summary>How a struck physics body is pushed.</summary>
public enum HitPush
{
    None,
    /// <summary>An instant shove, only for a body that falls with gravity (a dead soldier, a loose crate).</summary>
    FallingBodies,
    /// <summary>A force over one physics step on any body that moves.</summary>
    AnyBody,
}

/// <summary>What took a blow.</summary>
public enum StruckKind { Nothing, Soldier, Player, Prop }

/// <summary>What a blow did: what it struck, and whether that took the damage.</summary>
public readonly record struct HitOutcome(StruckKind Kind, bool Damaged);

/// <summary>
/// The one way damage is applied to whatever was struck, by every shooter: the player's guns and
/// blades, his arrows and grenades, the enemies' guns, a turret, the kit's stand-in gun and a blast.
/// A soldier takes it through his hit location (which multiplies a player's damage by the body part's
/// multiplier) or his damage receiver, the player through his vitals, anything else through
/// <see cref="IDamageable"/>; then the shooter's hit marker and the impact effect. What differs from
/// one shooter to another is said once, as its rules.
/// </summary>
public sealed class HitRules
{
    // the last-enemy rule's way in: the receiver's own hook, for this one blow
    private static readonly Action<NpcDamageReceiver, NpcHit> KillOutright = static (r, _) => r.hitPoints = 0;

    public HitTargets Targets { get; init; } = HitTargets.All;
    public HitPush Push { get; init; }
    /// <summary>Blood puffs one shot may make (its pellets together); later flesh hits of the shot show none.</summary>
    public int FleshEffectsPerShot { get; init; } = int.MaxValue;
    /// <summary>A barrel this shooter sets off blows up as his (a player's shot makes the blast the player's).</summary>
    public bool ClaimsBlasts { get; init; }
    /// <summary>
    /// A struck soldier is told only where the blow came from, not its way (he falls away from the shooter):
    /// an enemy's bullet.
    /// </summary>
    public bool SoldierFallsAwayFromShooter { get; init; }

    /// <summary>Applies a blow to what <paramref name="hit"/> struck. <paramref name="fleshEffects"/> counts the shot's blood puffs.</summary>
    public HitOutcome Apply(in KitHit hit, in Strike strike, ref int fleshEffects)
    {
        var o = hit.Object;
        switch (Push)
        {
            case HitPush.FallingBodies:
                if (hit.Body is { IsKinematic: false, UseGravity: true } falling)
                    falling.AddForceAtPosition(PushOf(strike), hit.Point, ForceMode.Impulse);
                break;
            case HitPush.AnyBody:
                hit.Body?.AddForceAtPosition(PushOf(strike), hit.Point);
                break;
        }
        var kind = Hurt(o, strike, out bool damaged);
        if (damaged) strike.Marker?.UpdateHitMarker();
        Impact(hit, strike, kind, ref fleshEffects);
        return new HitOutcome(kind, damaged);
    }

    /// <summary>
    /// What a blow of this shooter's on <paramref name="struck"/> would strike, and whether that
    /// would take the damage, without dealing it: the verdict <see cref="Apply"/> acts on and shows its hit
    /// marker for, so whatever asks it (the target lock's crosshair) tells what a shot would do.
    /// </summary>
    public HitOutcome Judge(SceneObject struck)
    {
        var receiver = struck.GetComponent<NpcDamageReceiver>();
        var location = struck.GetComponent<HitLocation>();
        if (receiver != null || location != null)
        {
            // a dead soldier (or one not yet alive) takes nothing
            bool takes = (Targets & HitTargets.Soldiers) != 0
                && (receiver?.IsAlive == true || location?.receiver?.IsAlive == true);
            return new HitOutcome(StruckKind.Soldier, takes);
        }
        if (struck.GetComponentInParent<PlayerVitals>() != null || struck.GetComponent<SidePeekDamageReceiver>() != null)
            return new HitOutcome(StruckKind.Player, (Targets & HitTargets.Player) != 0);
        bool prop = FirstProp(struck) != null || PropAbove(struck) != null;
        return new HitOutcome(prop ? StruckKind.Prop : StruckKind.Nothing, prop && (Targets & HitTargets.Props) != 0);
    }

    private StruckKind Hurt(SceneObject o, in Strike strike, out bool damaged)
    {
        var verdict = Judge(o);
        damaged = verdict.Damaged;
        if (!damaged) return verdict.Kind;
        switch (verdict.Kind)
        {
            case StruckKind.Soldier:
                var blow = strike;
                if (SoldierFallsAwayFromShooter) blow.Direction = Vector3.Zero;
                if (o.GetComponent<NpcDamageReceiver>() is { } receiver) HurtSoldier(receiver, null, blow);
                if (o.GetComponent<HitLocation>() is { receiver: { } owner } location) HurtSoldier(owner, location, blow);
                break;
            case StruckKind.Player:
                HurtPlayer(o.GetComponentInParent<PlayerVitals>(), o.GetComponent<SidePeekDamageReceiver>(), strike);
                break;
            case StruckKind.Prop:
                // indexed: a shot into a wall walks its components every time and must not allocate
                var components = o.Components;
                bool any = false;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is not IDamageable prop) continue;
                    any = true;
                    HurtProp(prop, strike, ClaimsBlasts);
                }
                // a prop whose collider sits on a child part
                if (!any && PropAbove(o) is { } whole) HurtProp(whole, strike, ClaimsBlasts);
                break;
        }
        return verdict.Kind;
    }

    private static IDamageable? FirstProp(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IDamageable prop) return prop;
        return null;
    }

    private static IDamageable? PropAbove(SceneObject o) => o.Parent?.GetComponentInParent<IDamageable>();

    // the push a bullet gives, the same whichever physics step it lands in
    private static Vector3 PushOf(in Strike strike) => strike.Direction * strike.Force / (GameClock.FixedStep * 100f);

    private void Impact(in KitHit hit, in Strike strike, StruckKind kind, ref int fleshEffects)
    {
        // the player's own body shows no puff: it would be in his face
        if (strike.Effects == null || kind == StruckKind.Player) return;
        var o = hit.Object;
        var at = hit.Point;
        if (o.Tag == "Flesh")
        {
            if (++fleshEffects > FleshEffectsPerShot) return;
            at += strike.FleshEffectOffset;
        }
        strike.Effects.Impact(o, at, hit.Normal, fromNpc: !strike.FromPlayer, melee: strike.Melee);
    }

    /// <summary>
    /// Hurts a living soldier, through <paramref name="location"/> when a body part was struck; a dead one
    /// (or one not yet alive) takes nothing. True when he took the blow.
    /// </summary>
    public static bool HurtSoldier(NpcDamageReceiver receiver, HitLocation? location, in Strike strike)
    {
        if (!receiver.IsAlive) return false;
        bool outright = strike.KillsOutright?.Invoke() == true;
        if (outright) receiver.BeforeDamage += KillOutright;
        try
        {
            if (location != null) location.ApplyDamage(strike.Damage, strike.Direction, strike.AttackerPosition, strike.Attacker, strike.FromPlayer, strike.Explosion);
            else receiver.ApplyDamage(strike.Damage, strike.Direction, strike.AttackerPosition, strike.Attacker, strike.FromPlayer, strike.Explosion);
        }
        finally
        {
            if (outright) receiver.BeforeDamage -= KillOutright;
        }
        return true;
    }

    /// <summary>Hurts the player through his vitals, or through his side-peek body. True when either took it.</summary>
    public static bool HurtPlayer(PlayerVitals? vitals, SidePeekDamageReceiver? peek, in Strike strike)
    {
        vitals?.ApplyDamage(strike.Damage, strike.Attacker, strike.Melee);
        peek?.ApplyDamage(strike.Damage);
        return vitals != null || peek != null;
    }

    /// <summary>Hurts a prop; with <paramref name="claim"/> a barrel it sets off blows up as the attacker's.</summary>
    public static void HurtProp(IDamageable prop, in Strike strike, bool claim)
    {
        if (claim && prop is ExplosiveObject barrel) barrel.lastAttacker = strike.Attacker;
        prop.ApplyDamage(strike.Damage);
    }
}
