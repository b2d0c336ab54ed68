using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Input;
using Bulwark.Game.Services;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.UI;

/// <summary>
/// Builds the canvas of a level scene: the start panel (the level number, a breathing hint to drag, the settings gear),
/// the game panel (the progress bar between the current and the next level's numbers, the level text), the win panel
/// (stars, a cheer, Continue), the fail panel (retry by a tap anywhere, or Continue to replay the level), the settings
/// panel (opened by the gear, closed by its cross; it holds the debug switch), the debug panel (level −1 and +1, win,
/// fail), the coin counter at the top right, the message point and the message templates, all wired into a
/// <see cref="CanvasHandler"/>, and a <see cref="GestureHandler"/> for the retry tap unless the scene already has one.
/// Call it from a scene's builder.
/// </summary>
/// <remarks>
/// Decorations are never raycast targets, so only buttons count as controls under a touch: a press anywhere else on
/// the start panel starts the level, a press on a button never does. The texts show the stored level number and
/// currency until the level manager and the currency display write theirs.
/// </remarks>
public static class LevelCanvasBuilder
{
    static readonly Color Ink = new(0.12f, 0.14f, 0.22f);
    static readonly Color Outline = new(0.10f, 0.12f, 0.20f, 0.9f);
    static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    static readonly Color Green = new(0.30f, 0.78f, 0.36f);
    static readonly Color Orange = new(1f, 0.58f, 0.15f);
    static readonly Color Blue = new(0.24f, 0.55f, 1f);
    static readonly Color Red = new(0.93f, 0.30f, 0.30f);
    static readonly Color Gold = new(1f, 0.82f, 0.20f);
    static readonly Color Grey = new(0.45f, 0.50f, 0.60f);

    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>Builds the canvas in the scene being built by <paramref name="engine"/>.</summary>
    public static LevelCanvas Build(Engine engine, LevelCanvasOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new LevelCanvasOptions();
        int stored = engine.Preferences.GetInt(LevelManager.LevelKey, 1);
        string level = stored.ToString(CultureInfo.InvariantCulture);
        string next = (stored + 1).ToString(CultureInfo.InvariantCulture);

        var root = engine.Objects.Create("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var handler = root.AddComponent<CanvasHandler>();
        // F saves a numbered screenshot in every level.
        root.AddComponent<ScreenCaptureBehavior>();
        var b = new Maker(engine);
        var sound = LevelSound(engine);
        b.Cues = sound.Cues;

        // Start: the level number at the top, the gear at the top left, the drag hint low down.
        var start = b.Stretch("StartPanel", root.Transform);
        handler.startLevelText = b.Text(b.Rect("LevelText", start, Top, Top, new Vector2(0f, -300f), new Vector2(960f, 160f)),
            CanvasHandler.LevelPrefix + level, 120f, Color.White, Outline);
        var settingsButton = b.Control("SettingsButton", start, TopLeft, TopLeft, new Vector2(40f, -40f), new Vector2(150f, 150f), Sprite.Circle, Shade, "", 0f);
        b.Picture(b.Rect("Cog", settingsButton.Transform, Center, Center, Vector2.Zero, new Vector2(96f, 96f)), Sprite.Ring, Color.White);
        b.Picture(b.Rect("Hub", settingsButton.Transform, Center, Center, Vector2.Zero, new Vector2(34f, 34f)), Sprite.Circle, Color.White);
        var hint = b.Rect("DragHint", start, Bottom, Bottom, new Vector2(0f, 420f), new Vector2(760f, 460f));
        b.Picture(b.Rect("Track", hint, Top, Center, new Vector2(0f, -150f), new Vector2(600f, 26f)), Sprite.RoundedRectangle, Color.White.WithAlpha(0.6f));
        var hand = b.Rect("Hand", hint, Top, Top, new Vector2(-200f, -110f), new Vector2(200f, 220f));
        b.Picture(hand, Sprite.Hand, Color.White);
        var sway = hand.SceneObject.AddComponent<UISwipeAnimation>();
        sway.xAmount = 400f;
        sway.time = 0.9f;
        var words = b.Rect("Words", hint, Bottom, Bottom, new Vector2(0f, 20f), new Vector2(760f, 110f));
        b.Text(words, "HOLD & DRAG TO PLAY", 72f, Color.White, Outline);
        b.Waving(words, 0.6f, 1f, 1.08f);

        // Game: the bar between the level numbers, under the top edge; the level text below it.
        var game = b.Stretch("GamePanel", root.Transform);
        var bar = b.Rect("LevelBar", game, Top, Top, new Vector2(0f, -200f), new Vector2(880f, 120f));
        var track = b.Rect("Track", bar, Center, Center, Vector2.Zero, Vector2.Zero);
        track.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        track.SizeDelta = new Vector2(-160f, 48f);
        b.Picture(track, Sprite.RoundedRectangle, Shade);
        var fill = b.Rect("Fill", track, Center, Center, Vector2.Zero, Vector2.Zero);
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.Pivot = new Vector2(0f, 0.5f);
        b.Picture(fill, Sprite.RoundedRectangle, Gold);
        var slider = track.SceneObject.AddComponent<Slider>();
        // The bar shows progress; it is not a control, so a touch on it still reaches the game.
        slider.Interactable = false;
        slider.FillRect = fill;
        handler.progressBar = slider;
        var current = b.Rect("Current", bar, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        b.Picture(current, Sprite.Circle, Orange);
        var currentNumber = BadgeNumber(b, current, level, Color.White, Outline);
        var following = b.Rect("Next", bar, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        b.Picture(following, Sprite.Circle, Color.White);
        handler.gameNextLevelNumberTextCustomProgressBar = BadgeNumber(b, following, next, Ink, null);
        // One badge carries the bare number for both number fields: the bar has one number on each side.
        handler.gameLevelNumberText = currentNumber;
        handler.gameLevelNumberTextCustomProgressBar = currentNumber;
        var gameLevel = b.Rect("LevelText", game, Top, Top, new Vector2(0f, -330f), new Vector2(700f, 100f));
        handler.gameLevelText = b.Text(gameLevel, CanvasHandler.LevelPrefix + level, 64f, Color.White, Outline);
        // The level's name clears away once the run is under way.
        var fade = gameLevel.SceneObject.AddComponent<UIFadeOut>();
        fade.canvasGroup = gameLevel.SceneObject.AddComponent<CanvasGroup>();
        fade.delay = 1.2f;
        fade.time = 0.6f;
        game.SceneObject.SetActive(false);

        // Win: a cheer, the stage bar, up to three stars filled by the share of the crowd killed, Continue to the next level.
        var win = b.Stretch("WinPanel", root.Transform);
        b.Picture(b.Fill("Backdrop", win), null, Shade);
        var cheer = b.Rect("Cheer", win, Center, Center, new Vector2(0f, 560f), new Vector2(1000f, 180f));
        b.ScaleIn(cheer, 0.4f, 0f);
        var cheerText = b.Fill("Text", cheer);
        b.Text(cheerText, "AWESOME!", 150f, Gold, Outline);
        b.Waving(cheerText, 0.5f, 1f, 1.06f);
        var completed = b.Rect("Completed", win, Center, Center, new Vector2(0f, 430f), new Vector2(900f, 100f));
        b.Text(completed, "LEVEL COMPLETED", 72f, Color.White, Outline);
        b.MoveIn(completed, new Vector2(0f, 700f), 0.35f, 0.1f);
        var stageRect = b.Rect("StageBar", win, Center, Center, new Vector2(0f, 320f), new Vector2(560f, 64f));
        b.Picture(stageRect, Sprite.RoundedRectangle, Shade);
        var stage = stageRect.SceneObject.AddComponent<UIStageProgressBar>();
        stage.barPieceEmpty = Sprite.Circle;
        stage.barPieceFilled = Sprite.BarPiece;
        stage.barObject = StagePieceTemplate(engine, b);
        stage.barCount = options.LevelsPerStage;
        stage.horizontalSpace = 100f;
        b.ScaleIn(stageRect, 0.3f, 0.2f);
        var starRow = b.Rect("Stars", win, Center, Center, new Vector2(0f, 100f), new Vector2(760f, 280f));
        b.ScaleIn(starRow, 0.3f, 0.15f);
        float[] starX = [-250f, 0f, 250f];
        float[] starY = [-20f, 40f, -20f];
        float[] starSize = [200f, 260f, 200f];
        var starImages = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var star = b.Rect($"Star{i + 1}", starRow, Center, Center, new Vector2(starX[i], starY[i]), new Vector2(starSize[i], starSize[i]));
            starImages[i] = b.Picture(star, Sprite.Star, Gold);
        }
        var stars = starRow.SceneObject.AddComponent<StarsManager>();
        stars.filledStar = Sprite.FilledStar;
        stars.starImages = starImages;
        var score = root.AddComponent<LevelStars>();
        score.stars = stars;
        score.stage = stage;
        score.twoStarsShare = options.TwoStarsShare;
        score.threeStarsShare = options.ThreeStarsShare;
        score.levelsPerStage = options.LevelsPerStage;
        // The coins gathered in the level, under the stars.
        var levelCoins = b.Rect("LevelCoins", win, Center, Center, new Vector2(0f, -150f), new Vector2(360f, 120f));
        b.Picture(levelCoins, Sprite.RoundedRectangle, Shade);
        b.Picture(b.Rect("Coin", levelCoins, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(96f, 96f)), Sprite.Coin, Color.White);
        var levelCoinsText = b.Text(b.Rect("Amount", levelCoins, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(220f, 100f)),
            "0", 72f, Color.White, Outline);
        levelCoinsText.Alignment = TextAlignment.MiddleRight;
        levelCoinsText.ShrinkToFit = true;
        b.ScaleIn(levelCoins, 0.35f, 0.6f);
        var winContinue = b.Control("ContinueButton", win, Center, Center, new Vector2(0f, -420f), new Vector2(640f, 190f),
            Sprite.RoundedRectangle, Green, "CONTINUE", 84f);
        b.MoveIn(winContinue.GetComponent<RectTransform>()!, new Vector2(0f, -1200f), 0.4f, 0.7f);
        b.DelayButton(winContinue, ContinueDelay);
        winContinue.OnClick.AddListener(handler, nameof(CanvasHandler.Continue));
        winContinue.SceneObject.AddComponent<SubmitClick>();
        win.SceneObject.SetActive(false);

        // Fail: the verdict, Continue to replay the level, or a tap anywhere else.
        var fail = b.Stretch("FailPanel", root.Transform);
        b.Picture(b.Fill("Backdrop", fail), null, new Color(0.25f, 0f, 0f, 0.4f));
        var verdict = b.Rect("Verdict", fail, Center, Center, new Vector2(0f, 420f), new Vector2(1000f, 170f));
        b.Text(verdict, "LEVEL FAILED", 130f, Red, Outline);
        b.ScaleIn(verdict, 0.4f, 0f);
        var cross = b.Rect("Cross", fail, Center, Center, new Vector2(0f, 130f), new Vector2(260f, 260f));
        b.Picture(cross, Sprite.Cross, Red);
        b.ScaleIn(cross, 0.35f, 0.15f);
        var failContinue = b.Control("ContinueButton", fail, Center, Center, new Vector2(0f, -300f), new Vector2(640f, 190f),
            Sprite.RoundedRectangle, Orange, "TRY AGAIN", 84f);
        b.MoveIn(failContinue.GetComponent<RectTransform>()!, new Vector2(0f, -1200f), 0.4f, 0.3f);
        b.DelayButton(failContinue, ContinueDelay);
        failContinue.OnClick.AddListener(handler, nameof(CanvasHandler.Continue));
        var retryWords = b.Rect("TapToRetry", fail, Center, Center, new Vector2(0f, -520f), new Vector2(900f, 90f));
        b.Text(retryWords, "OR TAP ANYWHERE TO RETRY", 56f, Color.White, Outline);
        b.Waving(retryWords, 0.6f, 1f, 1.06f);
        var retry = fail.SceneObject.AddComponent<TapToRetry>();
        fail.SceneObject.SetActive(false);
        // The retry hears its taps from the scene's gesture handler: a level that places none of its own gets one here.
        var gestures = engine.Objects.FindObjectOfType<GestureHandler>(includeInactive: true) ?? AddGestures(root);

        // The coin counter stays at the top right over every panel.
        var coins = b.Rect("CoinCounter", root.Transform, TopRight, TopRight, new Vector2(-40f, -40f), new Vector2(300f, 120f));
        b.Picture(coins, Sprite.RoundedRectangle, Shade);
        var coin = b.Rect("Coin", coins, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(92f, 92f));
        b.Picture(coin, Sprite.Coin, Color.White);
        var coinText = b.Text(b.Rect("Amount", coins, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(170f, 100f)),
            engine.Preferences.GetInt(GameManager.CurrencyKey, 0).ToString(CultureInfo.InvariantCulture), 64f, Color.White, Outline);
        coinText.Alignment = TextAlignment.MiddleRight;
        // A rich player's total shrinks beside the coin rather than running over it.
        coinText.ShrinkToFit = true;
        var coinCenter = b.Rect("Center", coin, Center, Center, Vector2.Zero, new Vector2(10f, 10f));
        // Flying coins start at the screen point of their pickup, brought to a 1080-wide reference: their frame sits
        // at the screen's lower-left corner with one unit a 1080th of the screen width.
        var flyingCoins = b.Rect("FlyingCoins", root.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        flyingCoins.SceneObject.AddComponent<ScreenWidthFrame>();
        var collectibles = root.AddComponent<UICollectiblesHandler>();
        collectibles.currencyText = coinText;
        collectibles.currencyFinalText = levelCoinsText;
        collectibles.UICollectibleContainer = flyingCoins.SceneObject;
        collectibles.collectibleDestinationPoint = coinCenter.SceneObject;
        collectibles.UICollectible = FlyingCoinTemplate(engine, b);

        // Messages float over the panels, under the debug and settings panels.
        var point = b.Rect("MessagePoint", root.Transform, Center, Center, new Vector2(0f, 380f), new Vector2(900f, 500f));
        handler.UIMessagePoint = point;
        handler.messageUI = MessageUITemplate(engine, b);
        handler.messageWorld = MessageWorldTemplate(engine);
        var fixedTexts = b.Stretch("CanvasMessageText", root.Transform);
        var canvasText = fixedTexts.SceneObject.AddComponent<CanvasMessageText>();
        canvasText.messagePoint = b.Rect("Point", fixedTexts, Center, Center, new Vector2(0f, 600f), new Vector2(10f, 10f)).Transform;
        canvasText.textTemplate = TextTemplate(engine, b, "CanvasText", Center, TextAlignment.MiddleCenter);
        var worldTexts = b.Stretch("WorldPosCanvasText", root.Transform);
        var worldText = worldTexts.SceneObject.AddComponent<WorldPosCanvasText>();
        // The text starts just right of the point it names.
        worldText.textTemplate = TextTemplate(engine, b, "WorldPointText", new Vector2(0f, 0.5f), TextAlignment.MiddleLeft);

        // Settings, over everything: a backdrop that takes every touch, a card, its cross, the sound and vibration toggles and the debug switch.
        var settings = b.Stretch("SettingsPanel", root.Transform);
        b.Picture(b.Fill("Backdrop", settings), null, Dim, target: true);
        var card = b.Rect("Card", settings, Center, Center, Vector2.Zero, new Vector2(860f, 920f));
        b.Picture(card, Sprite.RoundedRectangle, Color.White);
        b.ScaleIn(card, 0.25f, 0f);
        b.Text(b.Rect("Title", card, Top, Top, new Vector2(0f, -60f), new Vector2(700f, 130f)), "SETTINGS", 96f, Ink, null);
        var close = b.Control("CloseButton", card, TopRight, TopRight, new Vector2(-30f, -30f), new Vector2(130f, 130f), Sprite.Circle, Red, "", 0f);
        b.Picture(b.Rect("Cross", close.Transform, Center, Center, Vector2.Zero, new Vector2(70f, 70f)), Sprite.Cross, Color.White);
        close.OnClick.AddListener(handler, nameof(CanvasHandler.SettingsMenu));
        var soundToggle = Toggle(b, card, "SoundButton", 170f, Sprite.Speaker, SoundModule.SoundKey, SettingType.SOUND, "SOUND ON", "SOUND OFF");
        var vibrationToggle = Toggle(b, card, "VibrationButton", -40f, Sprite.Phone, VibrationHandler.VibrateKey, SettingType.VIBRATION, "VIBRATION ON", "VIBRATION OFF");
        var debugToggle = b.Control("DebugButton", card, Bottom, Bottom, new Vector2(0f, 60f), new Vector2(560f, 150f), Sprite.RoundedRectangle, Grey, "DEBUG", 64f);
        debugToggle.OnClick.AddListener(handler, nameof(CanvasHandler.ToggleDebug));
        settingsButton.OnClick.AddListener(handler, nameof(CanvasHandler.SettingsMenu));
        b.Text(b.Rect("Version", card, Bottom, Top, new Vector2(0f, -100f), new Vector2(800f, 60f)), "BULWARK " + GameVersion.Text, 40f, Color.White, Outline);
        settings.SceneObject.SetActive(false);


        // Debug: a strip along the bottom edge, over the settings so its buttons stay in reach while they are open.
        var debug = b.Rect("DebugPanel", root.Transform, Bottom, Bottom, new Vector2(0f, 30f), new Vector2(1040f, 170f));
        b.Picture(debug, Sprite.RoundedRectangle, Dim);
        var actions = debug.SceneObject.AddComponent<DebugPanelButtons>();
        // The frame rate, just above the strip's left end.
        var fps = b.Rect("FrameRate", debug, TopLeft, new Vector2(0f, 0f), new Vector2(20f, 10f), new Vector2(300f, 70f));
        b.Picture(fps, Sprite.RoundedRectangle, Dim);
        var fpsNumber = b.Text(b.Rect("Number", fps, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(130f, 60f)), "", 48f, Gold, Outline);
        fpsNumber.Alignment = TextAlignment.MiddleRight;
        fpsNumber.SceneObject.AddComponent<UIShowFPS>();
        b.Text(b.Rect("Unit", fps, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(130f, 60f)), "FPS", 40f, Color.White, Outline)
            .Alignment = TextAlignment.MiddleLeft;
        Button DebugButton(string name, float x, string label, Color color, string method)
        {
            var button = b.Control(name, debug, Center, Center, new Vector2(x, 0f), new Vector2(230f, 120f), Sprite.RoundedRectangle, color, label, 48f);
            button.OnClick.AddListener(actions, method);
            return button;
        }
        var levelDown = DebugButton("LevelDownButton", -375f, "LEVEL -1", Blue, nameof(DebugPanelButtons.LevelDown));
        var levelUp = DebugButton("LevelUpButton", -125f, "LEVEL +1", Blue, nameof(DebugPanelButtons.LevelUp));
        var winButton = DebugButton("WinButton", 125f, "WIN", Green, nameof(DebugPanelButtons.WinLevel));
        var failButton = DebugButton("FailButton", 375f, "FAIL", Red, nameof(DebugPanelButtons.FailLevel));
        debug.SceneObject.SetActive(false);

        handler.startPanel = start.SceneObject;
        handler.gamePanel = game.SceneObject;
        handler.winPanel = win.SceneObject;
        handler.failPanel = fail.SceneObject;
        handler.settingsPanel = settings.SceneObject;
        handler.debugPanel = debug.SceneObject;

        TapToStart? tap = null;
        if (options.TapToStart)
        {
            tap = start.SceneObject.AddComponent<TapToStart>();
            tap.SettingsMenu = settings.SceneObject;
        }
        UISwipeToStart? swipe = null;
        if (options.SwipeToStartDistance > 0f)
        {
            swipe = start.SceneObject.AddComponent<UISwipeToStart>();
            swipe.distanceToTrigger = options.SwipeToStartDistance;
            swipe.sensitivity = options.SwipeSensitivity;
        }

        return new LevelCanvas
        {
            Root = root,
            Handler = handler,
            TapToStart = tap,
            SwipeToStart = swipe,
            TapToRetry = retry,
            Gestures = gestures,
            SettingsButton = settingsButton,
            SettingsCloseButton = close,
            DebugToggleButton = debugToggle,
            SoundToggle = soundToggle,
            VibrationToggle = vibrationToggle,
            Sound = sound.Module,
            Vibration = sound.Vibration,
            WinContinueButton = winContinue,
            Stars = score,
            FailContinueButton = failContinue,
            LevelDownButton = levelDown,
            LevelUpButton = levelUp,
            WinButton = winButton,
            FailButton = failButton,
            DragHint = hint,
            CoinText = coinText,
            CoinIcon = coin,
            FlyingCoins = flyingCoins,
            Collectibles = collectibles,
            CanvasMessageText = canvasText,
            WorldPosCanvasText = worldText,
        };
    }

    /// <summary>Audio sources the level's sounds take turns on: enough for a crunch, a splash and a coin at once.</summary>
    public const int SoundSources = 4;

    /// <summary>
    /// The level's feedback: the sound player and its cues (pushes, crushes, splashes, coins, the end stings, buttons),
    /// the vibration setting, and what makes a kill read (puffs, taps, sinking bodies, chain words).
    /// </summary>
    static (SoundModule Module, GameSoundCues Cues, VibrationHandler Vibration) LevelSound(Engine engine)
    {
        var o = engine.Objects.Create("LevelFeedback");
        var module = o.AddComponent<SoundModule>();
        module.sources = Enumerable.Range(0, SoundSources).Select(_ => o.AddComponent<AudioSource>()).ToArray();
        module.clips = [.. GameSounds.Clips];
        var cues = o.AddComponent<GameSoundCues>();
        var vibration = o.AddComponent<VibrationHandler>();
        o.AddComponent<HitFeedback>();
        return (module, cues, vibration);
    }

    /// <summary>A settings toggle: a wide button with its icon, the cross over the icon while the setting is off, and the label.</summary>
    static UIPlayerPrefButton Toggle(Maker b, RectTransform card, string name, float y, Sprite icon, string key, SettingType type, string on, string off)
    {
        var button = b.Control(name, card, Center, Center, new Vector2(0f, y), new Vector2(680f, 170f), Sprite.RoundedRectangle, Blue, "", 0f);
        var rect = button.GetComponent<RectTransform>()!;
        var picture = b.Rect("Icon", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(120f, 120f));
        b.Picture(picture, icon, Color.White);
        var cross = b.Picture(b.Rect("Cross", picture, Center, Center, Vector2.Zero, new Vector2(120f, 120f)), Sprite.Cross, Red);
        var label = b.Text(b.Rect("Label", rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(480f, 130f)),
            on, 64f, Color.White, Outline);
        var toggle = button.SceneObject.AddComponent<UIPlayerPrefButton>();
        toggle.playerPref = key;
        toggle.settingType = type;
        toggle.cross = cross;
        toggle.settingsText = label;
        toggle.textEnabled = on;
        toggle.textDisabled = off;
        return toggle;
    }

    /// <summary>Seconds after an end panel appears before its buttons can be pressed, so a tap meant for the level does not skip it.</summary>
    public const float ContinueDelay = 1f;

    /// <summary>A piece of the stage bar: a capsule when filled, a dot when not.</summary>
    static SceneObject StagePieceTemplate(Engine engine, Maker b)
    {
        var template = engine.Objects.CreateTemplate("StagePiece");
        var rect = template.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(80f, 30f);
        b.Picture(rect, Sprite.Circle, Color.White);
        return template;
    }

    /// <summary>A coin flying from a pickup to the counter: it speeds up towards the counter and is gone just after it arrives.</summary>
    static SceneObject FlyingCoinTemplate(Engine engine, Maker b)
    {
        var template = engine.Objects.CreateTemplate("FlyingCoin");
        var rect = template.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(96f, 96f);
        b.Picture(rect, Sprite.Coin, Color.White);
        // Off, so only the flight from the pickup moves it, not a move of its own when it is made.
        var mover = template.AddComponent<UIMoveFromTo>();
        mover.Enabled = false;
        mover.time = FlyingCoinTime;
        mover.easeType = Ease.InCubic;
        template.AddComponent<UICollectibleBehavior>().deathTime = FlyingCoinTime + 0.05f;
        return template;
    }

    /// <summary>Seconds a picked-up coin takes to fly to the counter.</summary>
    public const float FlyingCoinTime = 0.6f;

    /// <summary>
    /// A gesture handler measured on the 1080 pixel wide reference screen: a swipe is at least 112 reference pixels in
    /// 0.05 to 0.5 s, a tap moves at most 30 reference pixels and lasts at most 0.3 s.
    /// </summary>
    /// <summary>A level number in a round badge of the progress bar: it shrinks as it gains digits, so that level 1234 stays inside.</summary>
    static TextElement BadgeNumber(Maker b, RectTransform badge, string number, Color color, Color? outline)
    {
        var text = b.Text(b.Rect("Number", badge, Center, Center, Vector2.Zero, new Vector2(96f, 120f)), number, 64f, color, outline);
        text.ShrinkToFit = true;
        return text;
    }

    static GestureHandler AddGestures(SceneObject root)
    {
        var gestures = root.AddComponent<GestureHandler>();
        gestures.designedScreen = new Vector2(1080f, 1920f);
        gestures.minTimeForSwipe = 0.05f;
        gestures.maxTimeForSwipe = 0.5f;
        gestures.minDistanceForSwipe = 112f;
        gestures.maxDistanceForTap = 30f;
        gestures.maxTimeForTap = 0.3f;
        return gestures;
    }

    /// <summary>A canvas message: a bold outlined line, anchored at the centre of whatever holds it.</summary>
    static SceneObject MessageUITemplate(Engine engine, Maker b)
    {
        var template = engine.Objects.CreateTemplate("MessageUI");
        var rect = template.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(900f, 160f);
        var message = template.AddComponent<MessageUI>();
        message.messageText = b.Text(rect, "", 96f, Color.White, Outline);
        return template;
    }

    /// <summary>A world message: a line a unit high standing in the world.</summary>
    static SceneObject MessageWorldTemplate(Engine engine)
    {
        var template = engine.Objects.CreateTemplate("MessageWorld");
        var message = template.AddComponent<MessageWorld>();
        var text = template.AddComponent<TextElement>();
        text.FontSize = 1f;
        text.Color = Gold;
        text.OutlineColor = Outline;
        // In the world the text's units are world units: a canvas text's outline of 4 would be four metres wide.
        text.OutlineWidth = 0.06f;
        text.Bold = true;
        message.messageText = text;
        return template;
    }

    static TextElement TextTemplate(Engine engine, Maker b, string name, Vector2 pivot, TextAlignment alignment)
    {
        var template = engine.Objects.CreateTemplate(name);
        var rect = template.AddComponent<RectTransform>();
        rect.Pivot = pivot;
        rect.SizeDelta = new Vector2(700f, 120f);
        var text = b.Text(rect, "", 80f, Color.White, Outline);
        text.Alignment = alignment;
        return text;
    }

    /// <summary>Makes the elements, all in the canvas's reference units.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "the panels are built through one maker, whether a helper needs its engine or not")]
    sealed class Maker(Engine engine)
    {
        /// <summary>Every button made plays the press sound through these.</summary>
        public GameSoundCues? Cues { get; set; }

        public RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
        {
            var rect = engine.Objects.Create(name, parent).AddComponent<RectTransform>();
            rect.SetAnchors(anchor, anchor);
            rect.Pivot = pivot;
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
            return rect;
        }

        public RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
            => Rect(name, parent.Transform, anchor, pivot, position, size);

        public RectTransform Stretch(string name, Transform parent)
        {
            var rect = engine.Objects.Create(name, parent).AddComponent<RectTransform>();
            rect.StretchToParent();
            return rect;
        }

        public RectTransform Fill(string name, RectTransform parent) => Stretch(name, parent.Transform);

        /// <summary>A picture; only a <paramref name="target"/> keeps touches from going past it.</summary>
        public Image Picture(RectTransform rect, Sprite? sprite, Color color, bool target = false)
        {
            var image = rect.SceneObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = color;
            image.RaycastTarget = target;
            return image;
        }

        public TextElement Text(RectTransform rect, string text, float size, Color color, Color? outline)
        {
            var label = rect.SceneObject.AddComponent<TextElement>();
            label.Text = text;
            label.FontSize = size;
            label.Color = color;
            label.OutlineColor = outline;
            return label;
        }

        /// <summary>A big rounded (or round) button with a bold label; an empty label makes none.</summary>
        public Button Control(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Sprite sprite,
            Color color, string label, float fontSize)
        {
            var rect = Rect(name, parent, anchor, pivot, position, size);
            Picture(rect, sprite, color, target: true);
            var button = rect.SceneObject.AddComponent<Button>();
            if (Cues != null) button.OnClick.AddListener(Cues, nameof(GameSoundCues.ButtonClicked));
            if (label.Length > 0) Text(Fill("Label", rect), label, fontSize, Color.White, Outline);
            return button;
        }

        public Button Control(string name, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Sprite sprite,
            Color color, string label, float fontSize)
            => Control(name, parent.Transform, anchor, pivot, position, size, sprite, color, label, fontSize);

        /// <summary>Grows from nothing to its size, overshooting a little, each time it is shown.</summary>
        public void ScaleIn(RectTransform rect, float time, float delay)
        {
            var scale = rect.SceneObject.AddComponent<UIScaleFromTo>();
            scale.from = Vector3.Zero;
            scale.toOriginalSize = true;
            scale.time = time;
            scale.delay = delay;
            scale.easeType = Ease.OutBack;
        }

        /// <summary>Slides in from <paramref name="from"/> (an anchored position) to where it was placed, each time it is shown.</summary>
        public void MoveIn(RectTransform rect, Vector2 from, float time, float delay)
        {
            var move = rect.SceneObject.AddComponent<UIMoveFromTo>();
            move.from = new Vector3(from, 0f);
            move.toOriginalPoint = true;
            move.time = time;
            move.delay = delay;
            move.easeType = Ease.OutBack;
        }

        /// <summary>Pulses between <paramref name="begin"/> and <paramref name="end"/> times its size, <paramref name="period"/> seconds each way.</summary>
        public void Waving(RectTransform rect, float period, float begin, float end)
        {
            var wave = rect.SceneObject.AddComponent<WavingText>();
            wave.period = period;
            wave.beginScale = begin;
            wave.endScale = end;
            wave.tweenType = Ease.InOutSine;
        }

        /// <summary>The button can be pressed only <paramref name="time"/> seconds after it first shows.</summary>
        public void DelayButton(Button button, float time)
        {
            button.Enabled = false;
            button.SceneObject.AddComponent<UIButtonDelay>().time = time;
        }
    }
}
