using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using DustCommando.Engine;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Replay;

/// <summary>
/// A hash of where a run stands: the clock and frame count, the scene, the player's position, view,
/// pose and health, every weapon's ammunition, every enemy's position, health and brain state, the
/// mission's objective progress, timer, phase and cash, the run's counters and chance used, and every
/// stored setting. Two runs that print the same digest ended in
/// the same state; a replay of a recording prints the digest of the recorded run. Floats go in as
/// their bits, so a difference in the last bit shows.
/// </summary>
public static class StateDigest
{
    /// <summary>The line written at quit, followed by the digest.</summary>
    public const string LinePrefix = "State digest: ";

    /// <summary>The digest of <paramref name="host"/>'s state now, as upper-case hex.</summary>
    public static string Of(GameHost host)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var w = new Writer(hash);
        Feed(host, w);
        var bytes = hash.GetHashAndReset();
        return Convert.ToHexString(bytes, 0, 16);
    }

    /// <summary>The parts the digest is made of, one a line (to see where two runs part).</summary>
    public static string Describe(GameHost host)
    {
        var w = new Writer(null);
        Feed(host, w);
        return w.Shown.ToString();
    }

    /// <summary>The line a run writes at quit.</summary>
    public static string Line(GameHost host) => LinePrefix + Of(host);

    private static void Feed(GameHost host, Writer w)
    {
        var clock = host.Clock;
        w.Part("clock").Long(clock.FrameCount).Float(clock.Time).Float(clock.UnscaledTime).Float(clock.TimeScale);
        w.Part("scene").Text(host.ActiveScene?.Name ?? "");
        w.Part("chance").Long(RunRandom.Of(host).Draws);

        foreach (var vitals in host.FindComponents<PlayerVitals>())
        {
            var o = vitals.Owner;
            w.Part("player").Vector(o.Position).Rotation(o.Rotation).Float(vitals.hitPoints)
                .Text(o.GetComponent<PlayerMovement>()?.Pose.CurrentName ?? "");
            var camera = o.FindChild("MainCamera");
            if (camera != null) w.Rotation(camera.Rotation);
        }
        foreach (var inventory in host.FindComponents<WeaponInventory>())
        {
            w.Part("weapons").Int(inventory.currentWeapon).Int(inventory.grenadeCount);
            for (int i = 0; i < WeaponInventory.SlotCount; i++)
                if (inventory.Weapon(i) is { } weapon) w.Int(i).Int(weapon.ammo).Int(weapon.bulletsLeft);
        }
        foreach (var enemy in host.FindComponents<NpcDamageReceiver>(includeInactive: true))
        {
            var o = enemy.Owner;
            w.Part("enemy").Text(o.Name).Vector(o.Position).Float(enemy.hitPoints).Bool(enemy.IsAlive)
                .Text(enemy.brain?.Brain.CurrentName ?? "");
        }

        foreach (var objectives in host.FindComponents<ObjectiveHandler>(includeInactive: true))
        {
            w.Part("objectives").Int(objectives.currentLevel).Int(objectives.Progress).Int(objectives.Enemies).Bool(objectives.Started);
            foreach (var counts in new[] { objectives.Counter, objectives.Counter1, objectives.Counter2 })
                foreach (var n in counts) w.Int(n);
        }
        foreach (var timer in host.FindComponents<TimeController>(includeInactive: true))
            w.Part("timer").Float(timer.timeToCompleteLevel).Float(timer.remainingTime).Int(timer.remainder).Bool(timer.isTimeOver);
        foreach (var dialogs in host.FindComponents<GameDialogs>(includeInactive: true))
            w.Part("mission").Text(dialogs.Phases?.Machine.CurrentName ?? "").Int(dialogs.score).Int(dialogs.random).Bool(dialogs.diaCalled);

        var run = GlobalScripts.Of(host);
        w.Part("run").Int(run.CurrLevelIndex).Int(run.weaponIndex)
            .Int(run.enemyKillcounter).Int(run.headShotcounter).Float(run.remaingHealth);

        if (host.Settings is { } settings)
            foreach (var entry in settings.Entries())
                w.Part("setting").Text(entry.Key).Bool(entry.IsFloat).Int(entry.Bits);
    }

    /// <summary>Feeds the hash (or, for <see cref="Describe"/>, a text) with the parts in a fixed byte form.</summary>
    private sealed class Writer(IncrementalHash? hash)
    {
        private readonly byte[] buffer = new byte[8];
        public StringBuilder Shown { get; } = new();

        private Writer Bytes(ReadOnlySpan<byte> bytes, string shown)
        {
            if (hash != null) hash.AppendData(bytes);
            else Shown.Append(' ').Append(shown);
            return this;
        }

        public Writer Part(string name)
        {
            if (hash == null && Shown.Length > 0) Shown.Append('\n');
            if (hash == null) Shown.Append(name).Append(':');
            return hash != null ? Text0(name) : this;
        }

        private Writer Text0(string s)
        {
            var b = Encoding.UTF8.GetBytes(s);
            Int32(b.Length);
            hash!.AppendData(b);
            return this;
        }

        private void Int32(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer, v);
            hash!.AppendData(buffer.AsSpan(0, 4));
        }

        public Writer Text(string s)
        {
            if (hash == null) { Shown.Append(" '").Append(s).Append('\''); return this; }
            return Text0(s);
        }

        public Writer Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer, v);
            return Bytes(buffer.AsSpan(0, 4), v.ToString(CultureInfo.InvariantCulture));
        }

        public Writer Long(long v)
        {
            BinaryPrimitives.WriteInt64LittleEndian(buffer, v);
            return Bytes(buffer.AsSpan(0, 8), v.ToString(CultureInfo.InvariantCulture));
        }

        public Writer Bool(bool v) => Int(v ? 1 : 0);

        public Writer Float(float v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer, BitConverter.SingleToInt32Bits(v));
            return Bytes(buffer.AsSpan(0, 4), v.ToString("R", CultureInfo.InvariantCulture));
        }

        public Writer Vector(Vector3 v) => Float(v.X).Float(v.Y).Float(v.Z);
        public Writer Rotation(Quaternion q) => Float(q.X).Float(q.Y).Float(q.Z).Float(q.W);
    }
}
