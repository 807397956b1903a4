using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

// How the weapon model looks in the view: its tint in the shade, its flashlight, and its roll after the frame.
public sealed partial class WeaponBehavior
{
    /// <summary>Smoothing time of the weapon roll (critically damped).</summary>
    public const float RollSmoothTime = 0.1f;

    // The weapon darkens in the shade of a building and brightens again in the sun.
    private void Shade(SceneObject? cam)
    {
        float k = MathX.Clamp01(Time.SmoothDeltaTime * 5f);
        if (Traits.shadeWeapon)
        {
            if (sunLightObj != null && cam != null && Time.Time - lastUpdate > updateInterval)
            {
                litPos = cam.Position - 0.25f * cam.Up;
                var sun = sunLightObj.GetComponent<Light>();
                // a directional sun has no place: test towards it along its light
                var toward = sun != null && sun.Kind == LightKind.Directional ? litPos - sun.Direction * 200f : sunLightObj.Position;
                if (!Traits.manualShadingMode) shaded = Host.Physics.Linecast(litPos, toward, bulletMask.Without(NpcLayer).Without(KitLayers.Player));
                lastUpdate = Time.Time;
            }
            if (shaded && smoothedColor.R > shadeColor.R) smoothedColor = Color.Lerp(smoothedColor, shadeColor, k);
            else if (!shaded) smoothedColor = Color.Lerp(smoothedColor, Color.White, k);
        }
        else
        {
            smoothedColor = Color.Lerp(smoothedColor, Color.White, k);
            shaded = false;
        }
        for (int i = 0; i < meshRenderers.Count; i++)
        {
            var baseColor = materialList[i];
            meshRenderers[i].Color = new Color(baseColor.R * smoothedColor.R, baseColor.G * smoothedColor.G, baseColor.B * smoothedColor.B, baseColor.A);
        }
    }

    // The flashlight follows the view (or the body in third person) and its control switches it.
    private void Flashlight()
    {
        var cam = mainCamTransform;
        if (spot != null && cam != null)
        {
            if (!ThirdPerson || Zoomed)
            {
                var rot = lightBaseObj?.Rotation ?? cam.Rotation;
                if (Traits.flipLightFacing) rot = Quaternion.Concatenate(rot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
                spot.Owner.Rotation = rot;
                spot.Owner.Position = cam.Position + Vector3.Transform(Vector3.UnitZ, rot) * flashlightReach;
            }
            else if (VisibleBody != null)
            {
                var body = VisibleBody;
                spot.Owner.Position = body.Position - body.Forward * 1.2f + body.Up * 0.5f + body.Right * 0.5f;
                spot.Owner.Rotation = body.Rotation;
            }
        }
        var input = InputComponent;
        if (input != null && (input.flashlightPress || (Traits.useZoomSwitch && input.zoomPress)))
        {
            Click();
            lightOn = !lightOn;
            ShowLight(lightOn);
        }
    }

    // After the frame, the weapon model rolls with strafing, turning and the block and backstab poses.
    protected override void AfterUpdate()
    {
        if (unarmed || Time.TimeScale <= 0 || Time.DeltaTime <= 0 || Time.SmoothDeltaTime <= 0 || weaponMesh == null) return;
        float dt = Time.SmoothDeltaTime;
        float target = 0;
        if (SinceShot(fireRate))
        {
            if (FPSPlayerComponent != null && FPSPlayerComponent.backstabPossible) target = backstabRoll;
            else if (Traits.zoomIsBlock && Zoomed) target = blockRoll;
        }
        weapRollAmt = target;
        weapRollAmtSmoothed = SmoothDampAngle(weapRollAmtSmoothed, weapRollAmt, ref rollAngleVel, RollSmoothTime, dt);
        strafeSmoothed = MathX.Lerp(strafeSmoothed, FPSWalkerComponent?.inputX ?? 0, dt * 7f);
        var sights = IronsightsComponent;
        rollRot = initialRollAngle + weapRollAmtSmoothed + (sights?.sideSway ?? 0) * rollSwayAmt
            + (WeaponPivotComponent?.animOffset.Z ?? 0) - strafeSmoothed * strafeRoll
            - (CamAndWeapAnimsComponent?.weapAngleAnim.Z ?? 0) * (sights?.zAngleBobAmt ?? 1);
        // an animated model is posed afresh every frame (its reload and swings roll it too): the roll goes
        // on top of that pose; a model nothing poses is turned to the roll
        bool posedAfresh = WeaponAnimatorComponent is { Graph: not null, IsActiveAndEnabled: true };
        float current = posedAfresh ? initialRollAngle : MathX.WrapSigned(weaponMesh.LocalEulerAngles.Z);
        rollNeutralAngle = MathX.WrapSigned(rollRot - current);
        if (Zoomed && !Traits.zoomIsBlock)
            weaponMesh.LocalPosition = MathX.MoveTowards(weaponMesh.LocalPosition, weaponMeshInitalPos, dt * 0.05f);
        var pivot = muzzleFlash ?? shotOrigin;
        if (pivot == null || MathF.Abs(rollNeutralAngle) < 1e-4f) return;
        // about the model's own forward axis through the muzzle
        var axisPoint = weaponMesh.Parent != null ? weaponMesh.Parent.InverseTransformPoint(pivot.Position) : pivot.Position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Transform(Vector3.UnitZ, weaponMesh.LocalRotation), rollNeutralAngle * MathX.Deg2Rad);
        weaponMesh.LocalPosition = axisPoint + Vector3.Transform(weaponMesh.LocalPosition - axisPoint, turn);
        weaponMesh.LocalRotation = Quaternion.Concatenate(weaponMesh.LocalRotation, turn);
    }

    private static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        target = current + MathX.WrapSigned(target - current);
        return MathX.SmoothDamp(current, target, ref velocity, smoothTime, dt);
    }
}
