using System.Globalization;
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>
/// The damage-direction indicators of the gameplay scene: one <see cref="DamageIndicator"/> per enemy that
/// has hit the player. The first hit from a shooter makes his indicator; later hits from him restart it.
/// </summary>
public sealed class DISystem : Component
{
    /// <summary>The tag a shooting enemy puts on one of his own objects just before he reports a hit.</summary>
    public const string CanvasTag = "canvas";
    public const string UntaggedTag = "Untagged";

    /// <summary>The indicator to copy (scene data).</summary>
    public SceneObject? indicatorTemplate;
    /// <summary>The player's view, handed to each indicator: arrows turn with where it faces.</summary>
    public SceneObject? player;
    /// <summary>The object tagged "canvas" just now, if any.</summary>
    public SceneObject? obj;
    /// <summary>One live indicator per shooter.</summary>
    public readonly Dictionary<SceneObject, DamageIndicator> Indicators = new();
    public DamageIndicator? newIndicator;
    /// <summary>The HUD rectangle the arrows are drawn in, around the crosshair.</summary>
    public UiRect? holder;
    public Camera? camera;

    /// <summary>The scene's indicator system, set when it is created.</summary>
    public static DISystem? Of(GameHost host)
    {
        var refs = host.Services.Get<CombatRefs>();
        if (refs.indicators != null && (refs.indicators.IsDestroyed || refs.indicators.Owner.Scene != host.ActiveScene)) refs.indicators = null;
        return refs.indicators;
    }

    protected override void OnCreated()
    {
        Host.Services.Get<CombatRefs>().indicators = this;
        obj = Host.FindWithTag(CanvasTag);
        Host.Log.Write("obj find");
    }

    /// <summary>Arrows made with the mission, before anyone shoots: a fight takes them instead of building its own.</summary>
    public const int ArrowsReady = 8;

    protected override void OnStarted()
    {
        Indicators.EnsureCapacity(ArrowsReady * 2);
        live.EnsureCapacity(ArrowsReady * 2);
        spare.EnsureCapacity(ArrowsReady * 2);
        if (indicatorTemplate == null) return;
        for (int i = 0; i < ArrowsReady && MakeIndicator() is { } made; i++) Return(made);
    }

    protected override void Update()
    {
        if (obj != null) obj = Host.FindWithTag(CanvasTag);
    }

    /// <summary>
    /// The player was hit by <paramref name="shooter"/>: restarts his indicator, or makes one. A new one needs
    /// the shooter's object tagged "canvas" (the shooter tags it just before); without one nothing happens.
    /// </summary>
    public void Create(SceneObject shooter)
    {
        if (Indicators.TryGetValue(shooter, out var live) && !live.IsDestroyed)
        {
            // a dead shooter's arrow is on its way out; nothing he fired brings it back
            if (live.ShooterDown) return;
            live.timer = DamageIndicator.MaxTimer;
            live.StartTimer();
            return;
        }
        Indicators.Remove(shooter);
        // the shooter's own tagged object is the one meant; it is looked for in his body first (a cheap
        // walk), then in the scene
        obj = Tagged(shooter) ?? Host.FindWithTag(CanvasTag);
        if (obj == null || indicatorTemplate == null) return;
        // the arrow belongs on the screen, so it hangs in the HUD's holder when there is one; the shooter's
        // tagged object is only the ticket (and is untagged, so the next shooter's own is found next time)
        obj.Tag = UntaggedTag;
        obj = null;
        newIndicator = TakeIndicator();
        if (newIndicator == null) return;
        newIndicator.Register(shooter, player ?? Owner, newIndicator.unRegister!);
        Indicators[shooter] = newIndicator;
    }

    // arrows that went are kept switched off and used again, so a long fight makes no garbage
    private readonly List<DamageIndicator> spare = new();

    private DamageIndicator? TakeIndicator()
    {
        for (int i = spare.Count - 1; i >= 0; i--)
        {
            var d = spare[i];
            spare.RemoveAt(i);
            if (d.IsDestroyed) continue;
            d.Owner.SetActive(true);
            return d;
        }
        return MakeIndicator();
    }

    private DamageIndicator? MakeIndicator()
    {
        var parent = holder?.Owner ?? Owner;
        var o = Host.Instantiate(indicatorTemplate!, parent.Position, Quaternion.Identity, parent);
        o.LocalRotation = Quaternion.Identity;
        o.SetActive(true);
        var made = o.GetComponent<DamageIndicator>();
        if (made == null) { Host.Destroy(o); return null; }
        made.system = this;
        made.unRegister ??= MakeForget(made);
        made.group ??= made.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();
        return made;
    }

    private Action MakeForget(DamageIndicator d) => () =>
    {
        if (d.Target != null && Indicators.TryGetValue(d.Target, out var mine) && mine == d) Indicators.Remove(d.Target);
    };

    /// <summary>An arrow that went: kept for the next shooter.</summary>
    internal void Return(DamageIndicator d)
    {
        d.Owner.SetActive(false);
        spare.Add(d);
    }

    private static SceneObject? Tagged(SceneObject o)
    {
        if (o.Tag == CanvasTag && o.ActiveInHierarchy) return o;
        for (int i = 0; i < o.ChildCount; i++)
            if (Tagged(o.GetChild(i)) is { } found) return found;
        return null;
    }

    /// <summary>True when <paramref name="shooter"/> has a live arrow (his next hit only restarts it).</summary>
    public bool Has(SceneObject shooter) => Indicators.TryGetValue(shooter, out var live) && !live.IsDestroyed;

    /// <summary>A registered shooter's indicator restarts as on a repeated hit; anyone else is ignored.</summary>
    public void Removed(SceneObject shooter)
    {
        if (Indicators.TryGetValue(shooter, out var live) && !live.IsDestroyed) live.Restart();
    }

    public void removedd() { }

    /// <summary>
    /// The least angle between two arrows on the ring: closer, their circles touch and their distance
    /// labels print over each other (two soldiers side by side read as one doubled label).
    /// </summary>
    public const float MinArrowSeparation = 36f;

    // buffers of the fan-out, kept so a fight makes no garbage
    private readonly List<DamageIndicator> live = new();
    private float[] unrolled = new float[8];
    private int[] clusterStart = new int[8], clusterSize = new int[8];
    private float[] clusterSum = new float[8];
    private static readonly Comparison<DamageIndicator> ByAngle = (x, y) => x.ScreenAngle.CompareTo(y.ScreenAngle);

    // after every arrow has turned this frame: arrows too close together are spread evenly round their
    // middle, the least needed; each keeps pointing at its own shooter
    protected override void AfterUpdate()
    {
        live.Clear();
        foreach (var d in Indicators.Values)
            if (!d.IsDestroyed && d.Target != null && d.Owner.ActiveSelf) live.Add(d);
        int n = live.Count;
        if (n < 2) return;
        live.Sort(ByAngle);
        if (unrolled.Length < n)
        {
            unrolled = new float[n * 2];
            clusterStart = new int[n * 2];
            clusterSize = new int[n * 2];
            clusterSum = new float[n * 2];
        }
        // open the circle at its widest gap, so arrows on both sides of straight behind stay neighbours
        int widest = 0;
        float widestGap = live[0].ScreenAngle + 360f - live[n - 1].ScreenAngle;
        for (int i = 1; i < n; i++)
        {
            float gap = live[i].ScreenAngle - live[i - 1].ScreenAngle;
            if (gap > widestGap) { widestGap = gap; widest = i; }
        }
        for (int k = 0; k < n; k++)
        {
            int i = (widest + k) % n;
            unrolled[k] = live[i].ScreenAngle + (widest + k >= n ? 360f : 0f);
        }
        int clusters = n;
        for (int k = 0; k < n; k++) { clusterStart[k] = k; clusterSize[k] = 1; clusterSum[k] = unrolled[k]; }
        // neighbouring groups that would come closer than the least separation become one group
        for (bool merged = true; merged && clusters > 1;)
        {
            merged = false;
            for (int c = 0; c + 1 < clusters; c++)
            {
                if (First(c + 1) - Last(c) >= MinArrowSeparation - 0.001f) continue;
                clusterSize[c] += clusterSize[c + 1];
                clusterSum[c] += clusterSum[c + 1];
                for (int j = c + 1; j + 1 < clusters; j++)
                {
                    clusterStart[j] = clusterStart[j + 1];
                    clusterSize[j] = clusterSize[j + 1];
                    clusterSum[j] = clusterSum[j + 1];
                }
                clusters--;
                merged = true;
                break;
            }
        }
        for (int c = 0; c < clusters; c++)
        {
            float first = First(c);
            for (int j = 0; j < clusterSize[c]; j++)
            {
                var d = live[(widest + clusterStart[c] + j) % n];
                d.Place(MathX.WrapSigned(first + j * MinArrowSeparation));
            }
        }

        float First(int c) => clusterSum[c] / clusterSize[c] - (clusterSize[c] - 1) * MinArrowSeparation / 2f;
        float Last(int c) => First(c) + (clusterSize[c] - 1) * MinArrowSeparation;
    }
}

/// <summary>
/// One damage-direction arrow around the crosshair: it turns every frame to point from where the player
/// faces towards its shooter (his last known place once he is gone), shows how far he is, fades in over a
/// quarter second, and goes away <see cref="MaxTimer"/> seconds after the last hit from him, fading out
/// over the last second. A shooter who is killed is no threat any more: his arrow starts that last
/// second's fade at once.
/// </summary>
public sealed class DamageIndicator : Component
{
    public const float MaxTimer = 8f;
    /// <summary>Alpha gained per second while fading in, and the seconds of fading out at the end.</summary>
    public const float FadeInRate = 4f, FadeOutTime = 1f;
    /// <summary>
    /// Half-width and half-height of the ring the arrows sit on, in reference pixels: wide of the crosshair
    /// and the soldiers round it, under the objective line at the top and over the tutorial's cards at the
    /// bottom. The ring is a rounded box (a superellipse), so the arrows keep as far from the aim point
    /// on the diagonals as above and beside it, and clear of the inspector's column on the left. The
    /// distance sits <see cref="TextOffset"/> above an arrow in the upper half and below one in the lower
    /// half, away from the aim point.
    /// </summary>
    public const float RingRadiusX = 225f, RingRadiusY = 140f, TextOffset = 34f;

    /// <summary>
    /// The point of a ring with half-axes <paramref name="rx"/>, <paramref name="ry"/> at
    /// <paramref name="angle"/> degrees clockwise from straight up (screen y down).
    /// </summary>
    public static Vector2 OnRing(float angle, float rx, float ry)
    {
        float a = angle * MathX.Deg2Rad;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float x = MathF.Abs(d.X) / rx, y = MathF.Abs(d.Y) / ry;
        float x2 = x * x, y2 = y * y;
        return d / MathF.Sqrt(MathF.Sqrt(x2 * x2 + y2 * y2));
    }

    public float timer = MaxTimer;
    public Label? DistanceText;
    /// <summary>The arrow's rectangle: turned to point at the shooter and moved round the ring.</summary>
    public UiRect? rect;
    public CanvasGroup? group;
    public Action? unRegister;
    /// <summary>The system that made this arrow and takes it back when it goes.</summary>
    internal DISystem? system;
    public Quaternion tRot = Quaternion.Identity;
    public Vector3 tPos;

    private SceneObject? target, player;
    private NpcDamageReceiver? shooterBody;
    private int shownDistance = -1;
    private bool fadingIn;

    /// <summary>True once the shooter is dead or gone; the arrow is fading out.</summary>
    public bool ShooterDown { get; private set; }

    /// <summary>The shooter.</summary>
    public SceneObject? Target => target;
    public SceneObject? Player => player;
    /// <summary>Where the arrow points, in degrees clockwise from straight up on screen.</summary>
    public float ScreenAngle { get; private set; }
    /// <summary>Where on the ring the arrow sits: its <see cref="ScreenAngle"/>, unless a neighbour is too close.</summary>
    public float RingAngle { get; private set; }
    public float Alpha => group?.Alpha ?? 1f;

    public void Register(SceneObject shooter, SceneObject playerAnchor, Action unregister)
    {
        target = shooter;
        player = playerAnchor;
        shooterBody = shooter.GetComponent<NpcDamageReceiver>();
        ShooterDown = false;
        unRegister = unregister;
        group ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        rect ??= Owner.FindChild("Arrow")?.GetComponent<UiRect>() ?? GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();
        group.Alpha = 0;
        timer = MaxTimer;
        shownDistance = -1;
        tPos = shooter.Position;
        Point();
        StartTimer();
    }

    /// <summary>Starts the fade-in afresh (a fully shown arrow stays shown).</summary>
    public void StartTimer() => fadingIn = !ShooterDown && (group == null || group.Alpha < 1f);

    /// <summary>A new hit from the same shooter: the full time again, and the fade-in restarted.</summary>
    public void Restart()
    {
        if (ShooterDown) return;
        timer = MaxTimer;
        StartTimer();
    }

    /// <summary>Takes this indicator away: its shooter leaves the system's map, so his next hit makes a new one.</summary>
    public void Removed()
    {
        unRegister?.Invoke();
        target = null;
        Host.Log.Write("remove ho gya");
        if (system != null && !system.IsDestroyed) system.Return(this);
        else Host.Destroy(Owner);
    }

    // each frame: the fade-in (a quarter second from clear), the turn towards the shooter, and the count
    // down to the arrow going, faded out over its last second
    protected override void Update()
    {
        if (target == null || Time.DeltaTime <= 0) return;
        if (fadingIn && group != null)
        {
            group.Alpha += Time.DeltaTime * FadeInRate;
            if (group.Alpha >= 1f) fadingIn = false;
        }
        Point();
        if (!ShooterDown && (target.IsDestroyed || shooterBody is { IsDestroyed: false, IsAlive: false }))
        {
            ShooterDown = true;
            fadingIn = false;
            timer = MathF.Min(timer, FadeOutTime);
        }
        timer -= Time.DeltaTime;
        if (timer <= 0) { Removed(); return; }
        if (!fadingIn && timer < FadeOutTime && group != null) group.Alpha = MathF.Min(group.Alpha, timer / FadeOutTime);
    }

    /// <summary>Turns the arrow towards the shooter as seen from the player's view; shows the distance.</summary>
    public void Point()
    {
        if (target != null && !target.IsDestroyed && target.Scene.IsLive)
        {
            tPos = target.Position;
            tRot = target.Rotation;
        }
        if (player == null) return;
        var from = player.Position;
        float dist = Vector3.Distance(new Vector3(from.X, 0, from.Z), new Vector3(tPos.X, 0, tPos.Z));
        int whole = (int)MathF.Round(dist);
        if (DistanceText != null && whole != shownDistance)
        {
            shownDistance = whole;
            DistanceText.Text = DistanceLabel(whole);
        }
        // the heading towards the shooter, less the heading the player faces: 0 ahead, +90 to his right
        var to = tPos - from;
        float towards = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        var f = player.Forward;
        float facing = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        ScreenAngle = MathX.WrapSigned(towards - facing);
        tRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -ScreenAngle * MathX.Deg2Rad);
        Place(ScreenAngle);
    }

    /// <summary>
    /// Puts the arrow and its distance at <paramref name="ringAngle"/> on the ring; the arrow itself keeps
    /// pointing at the shooter. The system moves arrows of shooters in one direction apart this way.
    /// </summary>
    // the distances a fight shows, made once: a number that changes every step would be a new string each time
    private static readonly string[] distanceLabels = MakeDistanceLabels(1024);

    private static string[] MakeDistanceLabels(int count)
    {
        var labels = new string[count];
        for (int i = 0; i < count; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
        return labels;
    }

    internal static string DistanceLabel(int metres) =>
        metres >= 0 && metres < distanceLabels.Length ? distanceLabels[metres] : metres.ToString(CultureInfo.InvariantCulture) + " m";

    internal void Place(float ringAngle)
    {
        RingAngle = ringAngle;
        if (rect != null && rect.Owner != Owner)
        {
            rect.Angle = -ScreenAngle;
            rect.AnchoredPosition = OnRing(ringAngle, RingRadiusX, RingRadiusY);
        }
        if (DistanceText != null)
        {
            var at = OnRing(ringAngle, RingRadiusX, RingRadiusY);
            DistanceText.Owner.GetComponent<UiRect>()!.AnchoredPosition = at + new Vector2(0, at.Y < -1f ? -TextOffset : TextOffset);
        }
    }
}
