/*
 * Builds a fixed picture of a level in code, with no level rules. The caller hands Build an engine
 * and a number of enemies. Build then adds camera, light, track, props, posed character and crowd
 * to the engine's objects, and BuildCanvas lays the canvas over them. The constants, colours and
 * crowd formulas at the top supply the layout, so the same count gives the same placing. After the
 * build, CrowdMotion holds the enemies and ShowcasePanel animates the hint and hand and answers
 * the button.
 */
using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>
/// The show scene: a level's look without its rules. The track in the zone's ground colour over water, the blue
/// character pushing the yellow buffer towards a crowd of red enemies, a striped obstacle, and the level's canvas:
/// progress bar with the level numbers, level text, coin counter, a hint and a button.
/// </summary>
public static class Showcase
{
    public const string SceneName = "Showcase";
    public const string CrowdSceneName = "Showcase1000";
    public const int DefaultEnemies = 300;

    /// <summary>The level number the canvas shows.</summary>
    public const int Level = 3;

    public static readonly Color SkyTop = Color.FromHex("#6FB4F2");
    public static readonly Color SkyHorizon = Color.FromHex("#CFE8F8");
    /// <summary>
    /// Also the divisor for the skirt's tint in Build, so none of its red, green and blue may be
    /// zero.
    /// </summary>
    public static readonly Color Ground = Color.FromHex("#8ED07F");
    /// <summary>
    /// Reaches the track as a ratio to Ground and not as a colour of its own.
    /// </summary>
    public static readonly Color GroundSide = Color.FromHex("#5E9E5A");
    public static readonly Color Character = Color.FromHex("#2F7BF5");
    public static readonly Color Enemy = Color.FromHex("#F0443A");
    public static readonly Color Buffer = Color.FromHex("#FFC928");
    public static readonly Color Water = Color.FromHex("#2E97D6C8");
    public static readonly Color Obstacle = Color.FromHex("#2B2F3A");
    /// <summary>
    /// The same yellow as Buffer, held apart so that the stripes can change alone. The progress
    /// fill and the current level's badge write this hex value out again in BuildCanvas and follow
    /// neither field.
    /// </summary>
    public static readonly Color Hazard = Color.FromHex("#FFC928");

    /// <summary>Where the camera stands and what it looks at.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 7.5f, -9f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 10f);

    /// <summary>Front-left corner of the crowd and the distance between neighbours.</summary>
    public const float CrowdStartZ = 5.5f;
    /// <summary>
    /// At the limit of 13 columns the crowd spans 12 × 0.82 = 9.84 units. With the sideways shift
    /// of odd rows the outermost enemy stands at x = 4.92 + 0.205 = 5.125, inside the track's half
    /// width of 6. A larger spacing needs this sum done again.
    /// </summary>
    public const float CrowdSpacing = 0.82f;

    /// <summary>Columns of the crowd for a number of enemies: about twice as deep as wide, never wider than the track.</summary>
    public static int CrowdColumns(int enemies) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(enemies / 2.2f)), 1, 13);

    /// <summary>The world position of enemy <paramref name="index"/>.</summary>
    public static Vector3 EnemyPosition(int index, int enemies)
    {
        // The index runs from 0 to enemies − 1, and one crowd must use the same total for all its
        // calls, because the total sets the columns. For 300 enemies, √(300 / 2.2) ≈ 11.7 gives 12
        // columns and 25 rows. The lower limit of 1 in CrowdColumns keeps the division below from
        // dividing by zero.
        int columns = CrowdColumns(enemies);
        int row = index / columns, column = index % columns;
        // Centres the row on x = 0, then shifts odd rows right by a quarter of the spacing so that
        // neighbours do not line up in files. Enemy 12 of 300 is row 1, column 0: x = −5.5 × 0.82
        // + 0.205 = −4.305 and z = 6.32.
        float x = (column - (columns - 1) / 2f) * CrowdSpacing + (row % 2 == 0 ? 0f : CrowdSpacing / 4f);
        // Rows grow away from the camera. The track ends at z = 75, which holds 85 rows at this
        // spacing, or 1,105 enemies in 13 columns.
        return new Vector3(x, 0f, CrowdStartZ + row * CrowdSpacing);
    }

    /// <summary>Builds the scene into <paramref name="engine"/> with <paramref name="enemies"/> enemies.</summary>
    public static void Build(Engine engine, int enemies)
    {
        var objects = engine.Objects;

        var cameraObject = objects.Create("Main Camera");
        cameraObject.Tag = Platform.Rendering.Camera.MainCameraTag;
        cameraObject.Transform.Position = CameraPosition;
        // LookAt works from the current position, so the position has to be set first.
        cameraObject.Transform.LookAt(CameraTarget);
        var camera = cameraObject.AddComponent<Platform.Rendering.Camera>();
        camera.FieldOfView = 60f;
        camera.ClearColor = SkyHorizon;
        camera.SkyColor = SkyTop;
        camera.FarClipPlane = 160f;

        var sun = objects.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.62f;
        var settings = objects.Create("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Color(0.5f, 0.52f, 0.58f);
        settings.FogStart = 28f;
        // The fog ends at 95, well short of the far clip plane at 160, so distant geometry fades
        // before it is cut off.
        settings.FogEnd = 95f;

        // The track: a long slab in the zone's colour, with water all around it.
        var groundMaterial = new Material(Ground, name: "Ground");
        var track = objects.Create("Ground");
        track.Tag = "Ground";
        // The slab is 1 high, so a centre at −0.5 puts its top at y = 0, the height at which the
        // character and the enemies are placed. It runs from z = −15 to 75.
        track.Transform.Position = new Vector3(0f, -0.5f, 30f);
        var trackRenderer = track.AddComponent<MeshRenderer>();
        // The skirt's tint is GroundSide divided by Ground, channel by channel. The material
        // multiplies it by Ground again, which cancels the division and leaves GroundSide, so one
        // material serves both parts.
        trackRenderer.Mesh = Mesh.Combine("Track",
            MeshPart.At(Mesh.Box(new Vector3(12f, 1f, 90f)), Vector3.Zero),
            // A darker skirt under the top; vertex colours multiply the material's colour.
            MeshPart.At(Mesh.Box(new Vector3(12.4f, 0.5f, 90.4f)), new Vector3(0f, -0.6f, 0f), new Color(GroundSide.R / Ground.R, GroundSide.G / Ground.G, GroundSide.B / Ground.B)));
        trackRenderer.SharedMaterial = groundMaterial;

        var water = objects.Create("Water");
        water.Tag = "Water";
        // Lies 0.45 below the track's top and above its base at −1, so the track's sides rise out
        // of the water.
        water.Transform.Position = new Vector3(0f, -0.45f, 30f);
        var waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = Mesh.Plane(160f, 200f, 16, 20);
        waterRenderer.SharedMaterial = new Material(Water, MaterialStyle.Water, "Water");

        // A striped barrier on the left of the track.
        var obstacle = objects.Create("Obstacle");
        obstacle.Tag = "Obstacle";
        // Half the height of 1.2 rests it on the track. It covers x from −5.3 to −1.9, which
        // leaves 0.3 to the buffer's left edge at −1.6.
        obstacle.Transform.Position = new Vector3(-3.6f, 0.6f, 3.2f);
        var obstacleRenderer = obstacle.AddComponent<MeshRenderer>();
        obstacleRenderer.Mesh = Mesh.Box(new Vector3(3.4f, 1.2f, 0.7f));
        obstacleRenderer.SharedMaterial = new Material(Obstacle, name: "Obstacle") { StripeColor = Hazard, StripeWidth = 0.7f };
        obstacleRenderer.CastsBlobShadow = true;
        obstacleRenderer.BlobShadowRadius = 1.6f;

        // The character pushing the buffer.
        var character = objects.Create("Player");
        character.Tag = "Player";
        character.Transform.Position = new Vector3(0f, 0f, 0.45f);
        CharacterRig.Build(engine, character, RigMeshes.Smooth(), new Material(Character, name: "Player"));
        // The joints exist only once the rig is built. The path has to match the rig's own
        // nesting, with torso and legs under the hips and arms under the torso, since a joint that
        // is not found fails here.
        var torso = character.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}")!;
        torso.LocalEulerAngles = new Vector3(14f, 0f, 0f);
        // Angles are relative to the parent: with the torso leaning 14 degrees forward, the arms
        // end at −66 degrees, reaching for the buffer. The legs hang from the hips, so the lean
        // does not move them.
        torso.Find(CharacterRig.LeftArm)!.LocalEulerAngles = new Vector3(-80f, 0f, 0f);
        torso.Find(CharacterRig.RightArm)!.LocalEulerAngles = new Vector3(-80f, 0f, 0f);
        var hips = character.Transform.Find(CharacterRig.Hips)!;
        hips.Find(CharacterRig.LeftLeg)!.LocalEulerAngles = new Vector3(-22f, 0f, 0f);
        hips.Find(CharacterRig.RightLeg)!.LocalEulerAngles = new Vector3(18f, 0f, 0f);

        var buffer = objects.Create("Buffer");
        buffer.Tag = "Buffer";
        buffer.Transform.Position = new Vector3(0f, 0.6f, 1.7f);
        var bufferRenderer = buffer.AddComponent<MeshRenderer>();
        bufferRenderer.Mesh = Mesh.Box(new Vector3(3.2f, 1.2f, 1f));
        bufferRenderer.SharedMaterial = new Material(Buffer, name: "Buffer");
        bufferRenderer.CastsBlobShadow = true;
        bufferRenderer.BlobShadowRadius = 1.5f;

        // A word standing in the world over the buffer.
        var shout = objects.Create("Push Text");
        shout.Transform.Position = new Vector3(0f, 2.1f, 1.7f);
        var shoutText = shout.AddComponent<TextElement>();
        shoutText.Text = "PUSH!";
        // Sizes here are in world units, unlike the canvas labels, whose font sizes run from 56 to
        // 84.
        shoutText.FontSize = 0.55f;
        shoutText.OutlineColor = Color.FromHex("#2B2F3A");
        shoutText.OutlineWidth = 0.04f;

        // The crowd: copies of one enemy template, sharing its meshes and material so they draw in a few calls.
        var template = objects.CreateTemplate("Enemy");
        template.Tag = "Enemy";
        // The template has to be complete before the loop, because the copies are made from it as
        // it stands then.
        CharacterRig.Build(engine, template, RigMeshes.Low(), new Material(Enemy, name: "Enemy"));
        var crowd = objects.Create("Crowd");
        var motion = crowd.AddComponent<CrowdMotion>();
        for (int i = 0; i < enemies; i++)
        {
            // Half a turn about the vertical axis makes the enemies face the character and the
            // camera.
            var enemy = objects.Instantiate(template, EnemyPosition(i, enemies), Rotations.Euler(0f, 180f, 0f), crowd.Transform);
            // Each enemy is registered with its own number (0, 0.77, 1.54 and so on). With a count
            // of zero the loop is skipped and the crowd object stays empty.
            motion.Add(enemy, i * 0.77f);
        }

        BuildCanvas(engine);
    }

    static void BuildCanvas(Engine engine)
    {
        var objects = engine.Objects;
        var canvasObject = objects.Create("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        // Both anchors are the same point, so the element keeps the given size whatever its
        // parent's size, and the position is an offset from that point. An anchor of (0.5, 1) with
        // y = −120 means 120 below the middle of the top edge.
        RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var rect = objects.Create(name, parent).AddComponent<RectTransform>();
            rect.SetAnchors(anchor, anchor);
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
            return rect;
        }

        // Pictures ignore touches unless asked otherwise; the Play button is the one that passes
        // true.
        Image Picture(RectTransform rect, Sprite sprite, Color color, bool target = false)
        {
            var image = rect.SceneObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = color;
            image.RaycastTarget = target;
            return image;
        }

        TextElement Label(RectTransform rect, string text, float size, Color color, Color? outline = null)
        {
            var label = rect.SceneObject.AddComponent<TextElement>();
            label.Text = text;
            label.FontSize = size;
            label.Color = color;
            label.OutlineColor = outline;
            label.OutlineWidth = 5f;
            return label;
        }

        var root = canvasObject.Transform;
        var ink = Color.FromHex("#2B2F3A");
        var white = Color.White;

        // Level text and progress bar at the top.
        Label(Element("Level Text", root, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(800f, 110f)), $"LEVEL {Level}", 76f, white, ink);
        var bar = Element("Progress Bar", root, new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(560f, 46f));
        Picture(bar, Sprite.RoundedRectangle, new Color(0.17f, 0.19f, 0.23f, 0.55f));
        var fillArea = objects.Create("Fill Area", bar.Transform).AddComponent<RectTransform>();
        fillArea.StretchToParent();
        var fill = objects.Create("Fill", fillArea.Transform).AddComponent<RectTransform>();
        // Anchored to the corners of its area with no added size, so the fill takes its extent
        // from the anchors, which the slider moves with its value.
        fill.SetAnchors(Vector2.Zero, Vector2.One);
        fill.SizeDelta = Vector2.Zero;
        Picture(fill, Sprite.RoundedRectangle, Color.FromHex("#FFC928"));
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The slider serves as a display, so touches must not move it.
        slider.Interactable = false;
        slider.Value = 0.35f;
        // Side −1 puts the current level, 3, on the bar's left end in yellow; side 1 puts the
        // next, 4, on the right end in white.
        foreach (var (side, number) in new[] { (-1f, Level), (1f, Level + 1) })
        {
            var badge = Element(side < 0 ? "Level Number" : "Next Level Number", bar.Transform, new Vector2(side < 0 ? 0f : 1f, 0.5f), Vector2.Zero, new Vector2(104f, 104f));
            Picture(badge, Sprite.Circle, side < 0 ? Color.FromHex("#FFC928") : white);
            Label(badge, number.ToString(System.Globalization.CultureInfo.InvariantCulture), 56f, ink);
        }

        // Coin counter at the top right.
        var coins = Element("Coin Counter", root, new Vector2(1f, 1f), new Vector2(-170f, -110f), new Vector2(260f, 96f));
        Picture(coins, Sprite.RoundedRectangle, new Color(0.17f, 0.19f, 0.23f, 0.55f));
        Picture(Element("Coin Icon", coins.Transform, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(82f, 82f)), Sprite.Coin, white);
        // Must agree with the starting coinCount of ShowcasePanel, also 125. The panel rewrites
        // this text from its own count at a press, so the first press shows 126.
        var coinText = Label(Element("Coin Text", coins.Transform, new Vector2(0.5f, 0.5f), new Vector2(36f, 0f), new Vector2(170f, 96f)), "125", 60f, white);
        coinText.Alignment = TextAlignment.MiddleLeft;

        // The start panel: a pulsing hint with the hand, and the button.
        var panel = objects.Create("Start Panel", root).AddComponent<RectTransform>();
        panel.StretchToParent();
        var hint = Element("Hint", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 470f), new Vector2(900f, 100f));
        Label(hint, "DRAG TO PUSH THE CROWD", 58f, white, ink);
        // The panel takes this position as the centre of the sway. With 140 to either side, the
        // hand moves between x = −20 and 260.
        var hand = Element("Hand", panel.Transform, new Vector2(0.5f, 0f), new Vector2(120f, 600f), new Vector2(150f, 150f));
        Picture(hand, Sprite.Hand, white);
        var buttonRect = Element("Play Button", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(560f, 170f));
        Picture(buttonRect, new Sprite { Name = "Button", Shape = SpriteShape.RoundedRectangle, CornerRadius = 60f }, Color.FromHex("#3BC36B"), target: true);
        Label(buttonRect, "PLAY", 84f, white, Color.FromHex("#23864A"));
        var button = buttonRect.SceneObject.AddComponent<Button>();

        var show = panel.SceneObject.AddComponent<ShowcasePanel>();
        // The references have to be in place before the panel's OnStart, which stores the hand's
        // position; without a hand at that moment the sway would centre on the anchor.
        show.hint = hint;
        show.hand = hand;
        show.coins = coinText;
        show.sound = canvasObject.AddComponent<AudioSource>();
        // The listener is bound by method name, and nameof makes a rename of Play show up at
        // compile time.
        button.OnClick.AddListener(show, nameof(ShowcasePanel.Play));
    }
}
