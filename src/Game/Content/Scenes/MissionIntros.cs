/*
 * Opens a mission with one of two intros and animates it. Parachute and Story each build a
 * temporary tree of objects under one parent: a camera on a moving object, tagged trigger sensors
 * on that object, and trigger volumes in its path. Both then switch the real player off.
 * ParachuteDescent and StoryFlight move the camera objects frame by frame, while StoryCaptions
 * changes the text. The volume components receive references to what they act on, so those objects
 * are created first, and both methods need the MissionUiParts that MissionUi.Build returns.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.Mission;

namespace DustCommando.Game.Content;

/// <summary>
/// The two mission intros: the parachute jump (the player drops from a helicopter, the chute opens
/// halfway down and he lands on his spawn marker) and the story fly-over with its skip button (the
/// camera sweeps over the target while the situation is told, then the mission panel comes).
/// </summary>
public static class MissionIntros
{
    /// <summary>Height of the helicopter over the landing spot, where the chute opens, and where the landing volume sits.</summary>
    public const float DropHeight = 70f, OpenHeight = 38f, LandHeight = 2.5f;

    /// <summary>
    /// Heights count from the ground at the spawn: the fall starts at 70.5 (helicopter at 73, less
    /// 2.5), meets the opening volume between 36 and 40 and the closing one between 1 and 4. Keep
    /// that order when changing the constants, because ParachuteDescent moves downwards only.
    /// </summary>
    public static void Parachute(Scene scene, MapDefinition map, LevelEntry spawn, SceneObject player, MissionUiParts ui)
    {
        // The spawn is in the map's local units, so the height is sampled with local X and Z
        // before the origin is added.
        var ground = map.Origin + new Vector3(spawn.X, map.HeightAt(spawn.X, spawn.Z), spawn.Z);
        var intro = scene.CreateObject("ParachuteIntro");

        var heli = scene.CreateObject("Helicopter", intro);
        heli.Position = ground + new Vector3(0, DropHeight + 3, 0);
        heli.Rotation = MathX.FromEuler(0, spawn.Yaw, 0);
        var olive = new Color(0.3f, 0.34f, 0.22f);
        var hull = new MeshBuilder()
            .Box(new Vector3(0, 0, 0), new Vector3(2.6f, 2.4f, 6f), olive)
            .Box(new Vector3(0, 0.4f, -6f), new Vector3(0.6f, 0.7f, 6f), olive)
            .Box(new Vector3(0, 1.3f, -8.6f), new Vector3(0.2f, 2f, 1.2f), olive)
            .Box(new Vector3(0, 0.3f, 2.6f), new Vector3(2.2f, 1.2f, 1.2f), new Color(0.5f, 0.65f, 0.75f))
            .Box(new Vector3(-1f, -1.6f, 0), new Vector3(0.15f, 0.15f, 5f), new Color(0.15f, 0.15f, 0.15f))
            .Box(new Vector3(1f, -1.6f, 0), new Vector3(0.15f, 0.15f, 5f), new Color(0.15f, 0.15f, 0.15f))
            .ToMesh();
        heli.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = hull; });
        var rotor = scene.CreateObject("Rotor", heli);
        rotor.LocalPosition = new Vector3(0, 1.45f, 0);
        rotor.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Color = new Color(0.12f, 0.12f, 0.12f); r.Size = new Vector3(13f, 0.08f, 0.35f); });
        rotor.AddComponent<Spin>(s => s.degreesPerSecond = 900);

        // the falling player: a camera that wins over the rig's while he is off, with the two sensors the volumes know
        var fall = scene.CreateObject("PlayerFall", intro);
        // Starts below the skids, which hang 1.6 under the helicopter's centre, so that the camera
        // is not inside the hull.
        fall.Position = heli.Position + new Vector3(0, -2.5f, 0);
        fall.Rotation = MathX.FromEuler(25, spawn.Yaw, 0);
        fall.AddComponent<Camera>(c => { c.FieldOfView = 70f; c.Near = 0.05f; c.Far = 600f; c.Depth = 5; });
        // Kinematic and without gravity, so the speed comes from ParachuteDescent alone and
        // physics does not add a second fall.
        fall.AddComponent<Body>(b => { b.IsKinematic = true; b.UseGravity = false; });
        // The tag, spelled exactly like this, is what tells the two sensors apart; both sit at the
        // same point with the same radius.
        Sensor(scene, fall, "Detect", "Detuction");
        Sensor(scene, fall, "Close", "close");
        var canopy = scene.CreateObject("Parashoot", fall);
        canopy.LocalPosition = new Vector3(0, 3.2f, 0.6f);
        var cloth = new MeshBuilder()
            .Box(new Vector3(0, 0, 0), new Vector3(5f, 0.25f, 2.6f), new Color(0.35f, 0.45f, 0.25f))
            .Box(new Vector3(-2.2f, -1.6f, 0), new Vector3(0.03f, 3f, 0.03f), new Color(0.9f, 0.9f, 0.85f))
            .Box(new Vector3(2.2f, -1.6f, 0), new Vector3(0.03f, 3f, 0.03f), new Color(0.9f, 0.9f, 0.85f))
            .ToMesh();
        canopy.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = cloth; });
        // ParachuteDescent reads this active flag as the state of the chute, so starting switched
        // off means starting in free fall.
        canopy.SetActive(false);
        fall.AddComponent<ParachuteDescent>(d => { d.landing = ground; d.canopy = canopy; });

        var message = UiBuilder.Panel(ui.root, "JumpMessage", Place.Top(0, 300, 520, 64), MenuStyle.Night, corner: 14);
        UiBuilder.Label(message, "Text", Place.Fill(16, 0, 16, 0), "AIRBORNE - THE CHUTE OPENS ON ITS OWN", 24, MenuStyle.Sand, bold: true).AutoShrink = true;

        // Sixty units wide and centred on the landing spot, so sideways drift cannot carry the
        // player past it.
        var open = Volume(scene, intro, "ParachuteOpen", ground + new Vector3(0, OpenHeight, 0), new Vector3(60, 4, 60));
        var opening = open.AddComponent<Parashot>(p => p.parashoot = canopy);

        var landing = scene.CreateObject("LandingSpot", intro);
        landing.Position = ground + new Vector3(0, 0.05f, 0);
        landing.Rotation = MathX.FromEuler(0, spawn.Yaw, 0);
        var close = Volume(scene, intro, "ParachuteClose", ground + new Vector3(0, LandHeight, 0), new Vector3(60, 3, 60));
        // Parachuteclose needs the helicopter, the fall, the marker and the message, so it is made
        // after them, and its link is added to the opening component that already exists.
        opening.landing = close.AddComponent<Parachuteclose>(c =>
        {
            c.Helicopter = heli;
            c.player = player;
            c.playerFall = fall;
            c.playerPos = landing;
            c.Message = message;
        });
        // From here the fall's camera stands in for the player; Parachuteclose holds the reference
        // to him.
        player.SetActive(false);
    }

    /// <summary>
    /// The camera starts 70 ahead of the spawn and 40 up, and ends 6 behind it and 3 up, with its
    /// gaze fixed on a point 30 ahead. It first looks back towards the spawn, passes over that
    /// point about halfway, and finishes looking the way the player will face.
    /// </summary>
    public static void Story(Scene scene, MapDefinition map, LevelEntry spawn, SceneObject player, MissionUiParts ui)
    {
        var ground = map.Origin + new Vector3(spawn.X, map.HeightAt(spawn.X, spawn.Z), spawn.Z);
        var forward = Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(0, spawn.Yaw, 0));
        var story = scene.CreateObject("Story");
        var dolly = scene.CreateObject("StoryCamera", story);
        var from = ground + forward * 70 + new Vector3(0, 40, 0);
        var to = ground - forward * 6 + new Vector3(0, 3, 0);
        dolly.Position = from;
        // Depth 6 against the parachute camera's 5.
        dolly.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Near = 0.05f; c.Far = 600f; c.Depth = 6; });
        dolly.AddComponent<Body>(b => { b.IsKinematic = true; b.UseGravity = false; });
        Sensor(scene, dolly, "EndSensor", "End");
        dolly.AddComponent<StoryFlight>(f => { f.from = from; f.to = to; f.lookAt = ground + forward * 30; f.seconds = StoryFlight.DefaultSeconds; });

        var canvas = MenuStyle.Canvas(scene, "StoryCanvas", sortOrder: 40).Owner;
        canvas.SetParent(story);
        UiBuilder.Image(canvas, "BarTop", Place.TopStrip(70), Color.Black);
        UiBuilder.Image(canvas, "BarBottom", Place.BottomStrip(120), Color.Black);
        var caption = UiBuilder.Label(canvas, "Caption", Place.Bottom(-60, 30, 900, 70), "", 28, Color.White);
        caption.Wrap = true;
        canvas.AddComponent<StoryCaptions>(c => c.text = caption);

        // under the story object, so the header stops being held back once the story is switched off
        var endVolume = Volume(scene, story, "StoryEnd", to, new Vector3(6, 6, 6));
        // The volume is centred on the end of the path, so the sensor enters it shortly before the
        // sweep has finished.
        var end = endVolume.AddComponent<storyend>(e =>
        {
            e.story = story;
            e.gameplay = ui.root;
            e.player = player;
        });
        // The callback belongs to the end component, so that must exist before the button. The
        // canvas hangs under the story object and disappears with it, button included.
        MenuStyle.ActionButton(canvas, "Skip", Place.BottomRight(30, 26, 200, 64), "SKIP", end.skipall, UiIcons.Next);
        player.SetActive(false);
        // Hides the root canvas with its GameDialogs; the header, banners and dialogs have
        // canvases of their own and are not touched. The end component gets this root as its
        // gameplay object.
        ui.root.SetActive(false);
    }

    /// <summary>
    /// Gives the parent a trigger sphere of radius 0.5 at its own position, which travels with it
    /// into the volumes.
    /// </summary>
    private static void Sensor(Scene scene, SceneObject parent, string name, string tag)
    {
        var s = scene.CreateObject(name, parent);
        s.Tag = tag;
        s.Layer = DustCommando.Platform.Kit.KitPhysics.IgnoreLayer;
        s.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; });
    }

    /// <summary>
    /// Makes an axis-aligned trigger box centred on a world position and returns its object, so the
    /// caller can add the component that reacts to it.
    /// </summary>
    private static SceneObject Volume(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 size)
    {
        var v = scene.CreateObject(name, parent);
        v.Layer = DustCommando.Platform.Kit.KitPhysics.IgnoreLayer;
        v.Position = at;
        v.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; });
        return v;
    }
}

/// <summary>The falling player of the parachute intro: a fast drop, slowed once the canopy is out, drifting onto the landing spot.</summary>
public sealed class ParachuteDescent : Component
{
    public const float FreeFall = 16f, UnderCanopy = 5f;

    public Vector3 landing;
    public SceneObject? canopy;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // With the game clock stopped there is nothing to move.
        if (dt <= 0) return;
        bool open = canopy != null && canopy.ActiveSelf;
        var p = Owner.Position;
        float speed = open ? UnderCanopy : FreeFall;
        var flat = new Vector3(landing.X - p.X, 0, landing.Z - p.Z);
        // Sideways speed equals the remaining distance, capped at 2 per second: 10 away gives 2,
        // 1.5 away gives 1.5, and within 0.1 it is zero, which also avoids normalising a zero
        // vector. Parachute starts the fall straight above the spot, so there is no drift unless
        // something else moves it.
        var drift = flat.LengthSquared() > 0.01f ? Vector3.Normalize(flat) * MathF.Min(2f, flat.Length()) : Vector3.Zero;
        p += (new Vector3(0, -speed, 0) + drift) * dt;
        // Holds the camera half a unit above the ground instead of letting it sink through.
        if (p.Y < landing.Y + 0.5f) p.Y = landing.Y + 0.5f;
        Owner.Position = p;
    }
}

/// <summary>The story camera's sweep from high over the target down to the player's start.</summary>
public sealed class StoryFlight : Component
{
    public const float DefaultSeconds = 14f;

    public Vector3 from, to, lookAt;
    public float seconds = DefaultSeconds;
    private float t;

    protected override void Update()
    {
        // Stops at the full duration, so the camera rests at the end point. The duration must be
        // above zero, as the next step divides by it.
        t = MathF.Min(seconds, t + Time.DeltaTime);
        float k = t / seconds;
        // Eases in and out: a quarter of the time covers about 16% of the path, half the time
        // covers 50%.
        float eased = k * k * (3 - 2 * k);
        Owner.Position = Vector3.Lerp(from, to, eased);
        var d = lookAt - Owner.Position;
        // Keeps the last rotation when the camera is practically on the target, where no direction
        // can be worked out.
        if (d.LengthSquared() > 1e-4f) Owner.Rotation = MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }
}

/// <summary>The story's captions, one after another on the game clock.</summary>
public sealed class StoryCaptions : Component
{
    public static readonly string[] Lines =
    [
        "0600 hours. A terrorist cell has taken the supply depot of the desert base.",
        "They hold weapons and fuel enough to strike every outpost in the sector.",
        "You go in alone, commando. Clear the depot and leave no one standing.",
    ];

    public const float SecondsPerLine = 4.6f;
    public Label? text;
    private int shown = -1;

    protected override void Update()
    {
        // Changes at 4.6 and 9.2 seconds after the scene loaded, then stays on the last line: 10 /
        // 4.6 gives 2, and 20 / 4.6 gives 4, held to 2. Three lines take 13.8 seconds, just inside
        // the 14 of the default flight, so change both together.
        int line = Math.Min(Lines.Length - 1, (int)(Time.TimeSinceSceneLoad / SecondsPerLine));
        if (line == shown || text == null) return;
        shown = line;
        text.Text = Lines[line];
    }
}
