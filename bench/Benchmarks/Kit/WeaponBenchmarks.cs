using System.Numerics;
using BenchmarkDotNet.Attributes;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.Look;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Benchmarks.Kit;

/// <summary>
/// The player's weapons against the kit's stand-in gun, in one run on one flat range with the rig and a
/// crowd of 30 soldiers downrange: a headless frame of held automatic fire with tracers (every frame a
/// shot, magazine topped up so no reload intrudes), a frame with an 8-pellet blast into the crowd, and
/// a quiet frame of the same host (the yardstick the shots add to). Allocated bytes per frame are the
/// bytes per shot: the target is 0 in steady state for shots into the world. Hits on soldiers also
/// pay for the damage receiver's "Enemy Health" log line, which is the kit's.
/// </summary>
[MemoryDiagnoser]
public class WeaponBenchmarks
{
    public const int Crowd = 30;
    /// <summary>Inventory slot the stand-in gun is put in for the comparison.</summary>
    public const int StandInSlot = 14;

    private GameHost host = null!;
    private WeaponInventory inventory = null!;
    private WeaponBehavior rifle = null!, shotgun = null!;
    private KitDefaultGun standIn = null!;
    private SmoothMouseLookOld look = null!;
    private SceneObject camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { Settings = new StoredSettings() });
        host.Scenes.Register("Range", scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
            var wall = scene.CreateObject("Wall");
            wall.Position = new Vector3(0, 5, 60);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 10, 1));
            PlayerRig.Create(scene, Vector3.Zero, 0, mission: false, ground: null);
            var kit = KitTemplates.For(scene.Host);
            var rnd = new Random(3);
            for (int i = 0; i < Crowd; i++)
            {
                var s = scene.Host.Instantiate(kit.Soldier, new Vector3(rnd.Next(-6, 7), 0, 14 + rnd.Next(0, 10)), MathX.FromEuler(0, 180, 0));
                var brain = s.GetComponent<NpcBrain>()!;
                brain.standWatch = true;
                brain.sightRange = 0;
                // deaf too: the measurement is the weapon's, not the hunt a shot would start
                brain.hearingRange = 0;
                // they soak up the blasts for as long as the benchmark runs
                s.GetComponent<NpcDamageReceiver>()!.hitPoints = 1e12f;
            }
        });
        host.Scenes.LoadImmediately("Range");
        var player = host.FindWithTag("Player")!;
        camera = player.FindChild("MainCamera")!;
        look = camera.GetComponent<SmoothMouseLookOld>()!;
        inventory = camera.FindChild("Weapons")!.GetComponent<WeaponInventory>()!;
        rifle = (WeaponBehavior)inventory.Weapon(5)!;
        shotgun = (WeaponBehavior)inventory.Weapon(3)!;
        // a blast every frame: the pump shotgun made automatic and quick, only for the measurement
        shotgun.Traits.semiAuto = false;
        shotgun.fireRate = 0.0001f;
        shotgun.Traits.spawnShell = false;
        rifle.fireRate = 0.0001f;

        // the stand-in gun with the rifle's numbers, beside it in the same rig
        var pivot = rifle.Owner.Parent!;
        var holder = host.ActiveScene.CreateObject("StandIn", pivot);
        holder.AddComponent<AudioSource>();
        standIn = holder.AddComponent<KitDefaultGun>(g =>
        {
            g.weaponNumber = StandInSlot;
            g.haveWeapon = true;
            g.damage = rifle.damage;
            g.fireRate = 0.0001f;
            g.bulletsPerClip = 30;
            g.bulletsLeft = 30;
            g.ammo = 999;
            g.shotSpread = rifle.shotSpread;
            g.fireSnd = rifle.fireSnd;
            g.shellPoolIndex = PlayerWeapons.ShellSlot;
        });
        holder.SetActive(false);
        inventory.weaponOrder[StandInSlot] = holder;
        host.Step(WeaponBehavior.SceneSettleTime + 0.5f);
    }

    /// <summary>Pitch that clears the crowd's heads and strikes the far wall.</summary>
    public const float OverTheCrowd = 6f;

    private void Use(KitWeapon w, float pitch)
    {
        host.MakeCurrent();
        if (inventory.CurrentWeapon != w)
        {
            inventory.SelectWeapon(w.weaponNumber);
            host.Step(1.2f);
        }
        look.rotationY = pitch;
        look.recoilX = look.recoilY = 0;
        w.bulletsLeft = w.bulletsPerClip;
        w.ammo = 999;
    }

    private void HoldFire(bool down)
    {
        host.Input.Next.Set(InputAction.Fire, down);
        // a step moves the real clock too, so the audio clock runs and the shot sounds are scheduled on it
        host.Step(1f / 60f, 1f / 60f);
    }

    [Benchmark(Description = "automatic fire with tracers at the far wall, weapon")]
    public void RifleAtTheWall()
    {
        Use(rifle, OverTheCrowd);
        HoldFire(true);
    }

    [Benchmark(Description = "automatic fire at the far wall, stand-in gun")]
    public void StandInAtTheWall()
    {
        Use(standIn, OverTheCrowd);
        HoldFire(true);
    }

    [Benchmark(Description = "8-pellet blast into the crowd, weapon")]
    public void BlastIntoTheCrowd()
    {
        Use(shotgun, -3f);
        HoldFire(true);
    }

    [Benchmark(Description = "8-pellet blast into the crowd, stand-in gun")]
    public void StandInBlastIntoTheCrowd()
    {
        standIn.projectileCount = 8;
        standIn.shotSpread = shotgun.shotSpread;
        Use(standIn, -3f);
        HoldFire(true);
    }

    [Benchmark(Baseline = true, Description = "quiet frame, weapon raised")]
    public void QuietFrame()
    {
        Use(rifle, OverTheCrowd);
        HoldFire(false);
    }
}
