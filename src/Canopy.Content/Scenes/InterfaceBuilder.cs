using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.UIKit;

namespace Canopy.Content;

/// <summary>The interface objects that the hub, the states and the controllers wire to.</summary>
public sealed class InterfaceParts
{
    public required SceneObject canvas;

    // Opening screen.
    public required SceneObject menuPanel;
    public required Button playButton;
    public required Button dailyButton;
    public required Text menuBest;
    public required Text menuCoins;
    public required Text menuTotalScore;
    public required Button resetProgressButton;
    /// <summary>
    /// Lives under menuPanel, so it is hidden whenever the menu is.
    /// </summary>
    public required ToggleButton soundToggle;

    // In-run display.
    public required SceneObject hud;
    public required Text scoreText;
    public required Text coinsText;
    public required Button pauseButton;
    /// <summary>
    /// Built switched off and parked at the start of recordTween. Showing it takes both steps:
    /// switch it on, then run the tween, or it stays outside the right edge.
    /// </summary>
    public required SceneObject recordPanel;
    public required Text recordCountdown;
    public required TweenPosition recordTween;
    /// <summary>
    /// The component sits on the HUD, not on the banner it shows, so switching the banner off
    /// leaves the component's own object alone.
    /// </summary>
    public required RecordBanner recordBanner;
    /// <summary>
    /// Kept as one record because PickupInterfaceBuilder.Wire takes it whole and copies its members
    /// to the power-up controller.
    /// </summary>
    public required PickupInterface pickups;

    // Drawn over the run, under the pause screen: the tutorial's board and hand, the combat banner.
    public required SceneObject runOverlays;
    /// <summary>
    /// This is the full-size holder named "TutorialMessages". The scene object actually named
    /// "MessageBoxPanel" is the sliding board inside it, so a lookup by that name finds a different
    /// object from this field.
    /// </summary>
    public required SceneObject messageBoxPanel;
    public required SceneObject tutorialPanel;
    /// <summary>
    /// Never switched off by the builder: it is out of view because it starts at the low end of
    /// combatTween.
    /// </summary>
    public required SceneObject combatPanel;
    public required TweenPosition combatTween;
    public required SceneObject tutorialHand;

    public required SceneObject pausePanel;
    public required Button resumeButton;
    public required Button pauseMenuButton;

    // End of a run.
    public required SceneObject gameOverPanel;
    public required Text runScore;
    public required Text runCoins;
    public required Text totalScore;
    public required Text totalCoins;
    public required Text runResult;
    public required Text bestScore;
    public required SceneObject gameOverButtons;
    public required Button continueButton;
    public required Button playAgainButton;
    public required SceneObject highScoreScreen;
    public required CareerKeeper careerKeeper;
    public required TweenScale highScorePop;

    /// <summary>
    /// The dimming panel inside "DialogCanvas". The DialogWindow component is on that canvas
    /// object, the parent of this one, so look for it there.
    /// </summary>
    public required SceneObject dialogPanel;
}

/// <summary>
/// Every screen on one canvas, one builder step per screen. Screens built later draw on top, so the
/// pause screen covers the run's overlays and the dialog covers everything.
/// </summary>
public static class InterfaceBuilder
{
    /// <summary>
    /// Used by the game-over panel alone. The pause panel spells out the same green with alpha
    /// 0.65, so changing this value leaves the pause screen as it is.
    /// </summary>
    private static readonly Color Dim = new(0.05f, 0.12f, 0.06f, 0.7f);

    public static InterfaceParts Build()
    {
        // Expand: a narrow or flat window still shows every corner of the layout.
        var canvas = Canvas("Canvas", sortOrder: 0);
        canvas.GetComponent<Canvas>()!.scaleMode = CanvasScaleMode.Expand;

        var menu = BuildMenu(canvas);
        var sound = BuildSoundSwitch(menu.panel);
        var hud = BuildHud(canvas);
        var pickups = PickupInterfaceBuilder.Build(hud.panel);
        var overlays = BuildRunOverlays(canvas);
        var pause = BuildPause(canvas);
        var over = BuildGameOver(canvas);
        var record = BuildHighScoreScreen(canvas);
        // The shop's window opens from the menu; the dialog draws over it.
        ShopBuilder.Build(canvas, menu.panel);
        // The settings window opens from the menu too, under the dialog.
        SettingsBuilder.Build(canvas, menu.panel);
        PlayerSegmentsBuilder.Build(canvas, menu.panel);
        // So does the career: the chart of the last runs, the daily bests, the totals.
        CareerBuilder.Build(canvas, menu.panel);
        // Over the whole menu, its shop and settings buttons too: a damaged save, or a copy that does not save, is told before PLAY.
        SaveNotice.Build(canvas, menu.panel);
        var dialog = BuildDialog(canvas);

        return new InterfaceParts
        {
            canvas = canvas,
            menuPanel = menu.panel, playButton = menu.play, dailyButton = menu.daily, menuBest = menu.best, menuCoins = menu.coins,
            menuTotalScore = menu.totalScore, resetProgressButton = menu.reset, soundToggle = sound,
            hud = hud.panel, scoreText = hud.score, coinsText = hud.coins, pauseButton = hud.pause,
            recordPanel = hud.recordPanel, recordCountdown = hud.recordCountdown, recordTween = hud.recordTween,
            recordBanner = hud.recordBanner,
            runOverlays = overlays.root, messageBoxPanel = overlays.board, tutorialPanel = overlays.hand, combatPanel = overlays.combat,
            combatTween = overlays.combatTween, tutorialHand = overlays.handSign,
            pausePanel = pause.panel, resumeButton = pause.resume, pauseMenuButton = pause.menu,
            gameOverPanel = over.panel, runScore = over.runScore, runCoins = over.runCoins,
            totalScore = over.totalScore, totalCoins = over.totalCoins, runResult = over.runResult, bestScore = over.best,
            gameOverButtons = over.buttons, continueButton = over.continueButton, playAgainButton = over.playAgain,
            highScoreScreen = record.screen, highScorePop = record.pop, careerKeeper = over.career,
            dialogPanel = dialog,
            pickups = pickups,
        };
    }

    // --- opening screen ---------------------------------------------------------------------------

    private sealed record Menu(SceneObject panel, Button play, Button daily, Text best, Text totalScore, Text coins, Button reset);

    private static Menu BuildMenu(SceneObject canvas)
    {
        var menu = Panel(canvas, "MenuPanel", Color.clear).sceneObject;
        var titleAt = new Vector2(0.5f, 0.8f);
        Label(menu, "titleShadow", "CANOPY", anchor: titleAt, size: new Vector2(900, 170), offset: new Vector2(6, -6), fontSize: 130, color: new Color(0, 0, 0, 0.35f));
        TextGradients.Apply(Label(menu, "title", "CANOPY", anchor: titleAt, size: new Vector2(900, 170), offset: Vector2.Zero, fontSize: 130, color: Sun), TextGradients.Title);
        // A dark band behind the tagline: bright sky and pale leaves sit right behind it.
        var tagline = Box(menu, "taglineBand", anchor: titleAt, size: new Vector2(700, 52), offset: new Vector2(0, -98), color: Shade, corner: 26).sceneObject;
        Label(tagline, "tagline", "Dash the jungle. Dodge. Collect. Escape!", anchor: Middle, size: new Vector2(680, 48), offset: Vector2.Zero, fontSize: 30, color: Cream);

        var play = Button(menu, "PlayButton", "PLAY", anchor: new Vector2(0.5f, 0.2f), size: new Vector2(300, 96), offset: Vector2.Zero,
            face: Leaf, captionColor: Cream, fontSize: 52);
        var daily = DailyBuilder.BuildButton(menu);

        // BEST, the career score and the coins, held to the top-left corner.
        var board = Box(menu, "ScoreBoard", anchor: TopLeft, pivot: TopLeft, size: new Vector2(336, 140), offset: new Vector2(24, -20), color: Shade).sceneObject;
        var best = BoardRow(board, "best", "BEST", y: 42, Sun);
        var total = BoardRow(board, "totalScore", "TOTAL SCORE", y: 0, Cream);
        var coins = BoardRow(board, "coins", "COINS", y: -42, Sun);
        var reset = Button(menu, "ResetProgressButton", "START OVER", anchor: TopLeft, pivot: TopLeft, size: new Vector2(180, 44), offset: new Vector2(24, -172),
            face: Bark, captionColor: Cream, fontSize: 20);

        var help = Box(menu, "helpBand", anchor: new Vector2(0.5f, 0.055f), size: new Vector2(980, 44), offset: Vector2.Zero, color: Shade, corner: 22).sceneObject;
        Label(help, "help", "Swipe or A/D/W/S and arrows - Click to fight - Esc to pause - F11 full screen",
            anchor: Middle, size: new Vector2(960, 40), offset: Vector2.Zero, fontSize: 22, color: Cream);
        return new Menu(menu, play, daily, best, total, coins, reset);
    }

    private static Text BoardRow(SceneObject board, string name, string caption, float y, Color color)
    {
        Label(board, name + "Caption", caption, anchor: Middle, size: new Vector2(190, 40), offset: new Vector2(-62, y), fontSize: 24, color: color, alignment: TextAnchor.MiddleLeft);
        return Label(board, name, "0", anchor: Middle, size: new Vector2(140, 40), offset: new Vector2(86, y), fontSize: 30, color: color, alignment: TextAnchor.MiddleRight);
    }

    /// <summary>The sound switch, stored under "audio". It is built showing "off"; a stored "on" switches it at start.</summary>
    private static ToggleButton BuildSoundSwitch(SceneObject menu)
    {
        // The root element is itself the Button, so the whole switch is the click area; the track
        // and caption are children that only draw its state.
        var root = Element<Button>(menu, "SoundToggle", anchor: TopRight, pivot: TopRight, size: new Vector2(120, 56), offset: new Vector2(-40, -26));
        var track = SwitchTrack(root);
        var caption = Label(root.sceneObject, "caption", "SOUND OFF", anchor: new Vector2(0.5f, 0f), size: new Vector2(160, 30), offset: new Vector2(0, -22), fontSize: 20, color: Cream);
        var (toggle, look) = WireSwitch(root, track, caption, StoredKeys.Audio, knobOnX: 30);
        // Runs after WireSwitch because it needs the look that call returns. It has to agree with
        // the "SOUND OFF" text given to the caption above.
        look.showOff();
        return toggle;
    }

    // --- in-run display -----------------------------------------------------------------------------

    private sealed record Hud(SceneObject panel, Text score, Text coins, Button pause, SceneObject recordPanel, Text recordCountdown,
        TweenPosition recordTween, RecordBanner recordBanner);

    private static Hud BuildHud(SceneObject canvas)
    {
        var hud = Panel(canvas, "HUD", Color.clear).sceneObject;
        // The top middle stays clear: the runner's head rises into it at the top of a jump.
        var pause = Button(hud, "PauseButton", "II", anchor: TopLeft, pivot: TopLeft, size: new Vector2(70, 70), offset: new Vector2(24, -18),
            face: Shade, captionColor: Cream, fontSize: 34);
        var coinBox = Box(hud, "coinBox", anchor: TopLeft, pivot: TopLeft, size: new Vector2(260, 70), offset: new Vector2(110, -18), color: Shade).sceneObject;
        Box(coinBox, "coinIcon", anchor: new Vector2(0.16f, 0.5f), size: new Vector2(44, 44), offset: Vector2.Zero, color: Sun, shape: ImageShape.Circle);
        var coins = Label(coinBox, "coins", "0", anchor: Middle, size: new Vector2(170, 60), offset: new Vector2(35, 0), fontSize: 44, color: Sun, alignment: TextAnchor.MiddleLeft);
        var scoreBox = Box(hud, "scoreBox", anchor: TopRight, pivot: TopRight, size: new Vector2(300, 70), offset: new Vector2(-24, -18), color: Shade).sceneObject;
        var score = Label(scoreBox, "score", "0", anchor: Middle, size: new Vector2(280, 60), offset: Vector2.Zero, fontSize: 44, color: Cream, alignment: TextAnchor.MiddleRight);

        // Counts down the points still missing to the record; slides in from the right, out when it is beaten.
        var recordAt = new Vector2(-24, -98);
        var panel = Box(hud, "HighScorePanel", anchor: TopRight, pivot: TopRight, size: new Vector2(300, 56), offset: recordAt, color: Sun).sceneObject;
        Label(panel, "caption", "RECORD IN", anchor: Middle, size: new Vector2(150, 44), offset: new Vector2(-62, 0), fontSize: 24, color: Ink, alignment: TextAnchor.MiddleLeft);
        var countdown = Label(panel, "lblHudHighScoreCountert", "", anchor: Middle, size: new Vector2(130, 50), offset: new Vector2(74, 0), fontSize: 34, color: Ink, alignment: TextAnchor.MiddleRight);
        var tween = Slide(panel, from: new Vector3(recordAt.X + 420, recordAt.Y, 0), to: new Vector3(recordAt.X, recordAt.Y, 0), duration: 0.4f, method: TalvoTweener.Method.EaseOut, hiddenAtStart: true);
        panel.transform.localPosition = tween.from;
        panel.SetActive(false);

        // The record moment takes the countdown's place under the score, which has just slid away: the
        // middle of the screen is where the next obstacles come out of the fog.
        var bannerObject = Box(hud, "NewRecordBanner", anchor: TopRight, pivot: TopRight, size: new Vector2(300, 56), offset: recordAt, color: Sun).sceneObject;
        Label(bannerObject, "label", "NEW HIGH SCORE!", anchor: Middle, size: new Vector2(284, 50), offset: Vector2.Zero, fontSize: 28, color: Ink);
        var pop = bannerObject.AddComponent<TweenScale>();
        pop.from = new Vector3(0.3f);
        pop.to = Vector3.One;
        pop.duration = 0.3f;
        pop.method = TalvoTweener.Method.EaseOut;
        pop.enabled = false;
        bannerObject.SetActive(false);
        var banner = hud.AddComponent<RecordBanner>();
        banner.banner = bannerObject;
        banner.popTween = pop;
        banner.countdownPanel = panel;

        hud.SetActive(false);
        return new Hud(hud, score, coins, pause, panel, countdown, tween, banner);
    }

    /// <summary>
    /// Here board and hand are the two holders the tutorial switches on and off, while handSign is
    /// the drawn hand inside the second one.
    /// </summary>
    private sealed record RunOverlays(SceneObject root, SceneObject board, SceneObject hand, SceneObject handSign, SceneObject combat, TweenPosition combatTween);

    /// <summary>The tutorial's message board (slides down from above) and hand sign, and the banner shown while an enemy blocks the way.</summary>
    private static RunOverlays BuildRunOverlays(SceneObject canvas)
    {
        var root = Panel(canvas, "RunOverlays", Color.clear).sceneObject;

        var boardHolder = Panel(root, "TutorialMessages", Color.clear).sceneObject;
        var board = Box(boardHolder, "MessageBoxPanel", anchor: new Vector2(0.5f, 0.8f), size: new Vector2(760, 110), offset: Vector2.Zero, color: Cream, corner: 26).sceneObject;
        Label(board, "lblMessage", "", anchor: Middle, size: new Vector2(720, 100), offset: Vector2.Zero, fontSize: 36, color: Ink);
        var boardTween = Slide(board, from: board.transform.localPosition + new Vector3(0, 320, 0), to: board.transform.localPosition, duration: 0.35f, method: TalvoTweener.Method.EaseOut, hiddenAtStart: true);
        board.transform.localPosition = boardTween.from;

        var handPanel = Panel(root, "TutorialPanel", Color.clear).sceneObject;
        // The hand's moves are relative to its holder, which stands beside the runner (the camera keeps the
        // runner in the middle), low, and clear of the fight banner: a sign over the runner hid what it taught.
        var handPlace = Panel(handPanel, "handPlace", Color.clear, stretch: false);
        handPlace.SetLayout(new Vector2(0.5f, 0.32f), new Vector2(0.5f, 0.32f), Middle, new Vector2(90, 90), new Vector2(380, 0));
        var hand = Element<Image>(handPlace.sceneObject, "sprHand", anchor: Middle, size: new Vector2(90, 90), offset: Vector2.Zero);
        hand.color = Cream;
        hand.shape = ImageShape.Circle;
        Box(hand.sceneObject, "finger", anchor: new Vector2(0.5f, 1f), size: new Vector2(30, 60), offset: new Vector2(0, 10), color: Cream, corner: 14);
        Box(hand.sceneObject, "ring", anchor: Middle, size: new Vector2(60, 60), offset: Vector2.Zero, color: new Color(0.2f, 0.55f, 0.25f, 0.6f), shape: ImageShape.Circle);

        var combat = Box(root, "CombatPanel", anchor: new Vector2(0.5f, 0.25f), size: new Vector2(640, 90), offset: Vector2.Zero, color: new Color(0.75f, 0.15f, 0.1f, 0.9f), corner: 30).sceneObject;
        Label(combat, "label", "ROLL OR TAP TO FIGHT!", anchor: Middle, size: new Vector2(620, 80), offset: Vector2.Zero, fontSize: 44, color: Cream);
        var combatTween = Slide(combat, from: combat.transform.localPosition + new Vector3(0, -400, 0), to: combat.transform.localPosition, duration: 0.3f, method: TalvoTweener.Method.EaseOut, hiddenAtStart: true);
        combat.transform.localPosition = combatTween.from;
        combat.AddComponent<CombatCue>().banner = combatTween;

        // The holder stays on so the tutorial and the enemies find these by name when they are made;
        // the tutorial switches its two panels on itself.
        boardHolder.SetActive(false);
        handPanel.SetActive(false);
        return new RunOverlays(root, boardHolder, handPanel, hand.sceneObject, combat, combatTween);
    }

    // --- pause and the end of a run -------------------------------------------------------------------

    private sealed record Pause(SceneObject panel, Button resume, Button menu);

    private static Pause BuildPause(SceneObject canvas)
    {
        var panel = Panel(canvas, "PausePanel", new Color(0.05f, 0.12f, 0.06f, 0.65f)).sceneObject;
        Label(panel, "title", "PAUSED", anchor: new Vector2(0.5f, 0.68f), size: new Vector2(700, 120), offset: Vector2.Zero, fontSize: 96, color: Cream);
        var resume = Button(panel, "ResumeButton", "RESUME", anchor: new Vector2(0.5f, 0.45f), size: new Vector2(320, 90), offset: Vector2.Zero,
            face: Leaf, captionColor: Cream, fontSize: 44);
        var menu = Button(panel, "MenuButton", "MENU", anchor: new Vector2(0.5f, 0.3f), size: new Vector2(320, 80), offset: Vector2.Zero,
            face: Bark, captionColor: Cream, fontSize: 38);
        // What MENU keeps of the run; the score keeper is handed over with the hub.
        panel.AddComponent<LeaveRunNote>().label = Label(panel, "leaveNote", "", anchor: new Vector2(0.5f, 0.3f), size: new Vector2(700, 32), offset: new Vector2(0, -62),
            fontSize: 24, color: Cream);
        var skip = Button(panel, "SkipTutorialButton", "SKIP TUTORIAL", anchor: new Vector2(0.5f, 0.12f), size: new Vector2(320, 64), offset: Vector2.Zero,
            face: Bark, captionColor: Cream, fontSize: 30);
        panel.AddComponent<TutorialSkip>().button = skip.sceneObject;
        panel.SetActive(false);
        return new Pause(panel, resume, menu);
    }

    private sealed record GameOver(SceneObject panel, Text runScore, Text runCoins, Text totalScore, Text totalCoins, Text runResult, Text best,
        SceneObject buttons, Button continueButton, Button playAgain, CareerKeeper career);

    private static GameOver BuildGameOver(SceneObject canvas)
    {
        var over = Panel(canvas, "GameOverPanel", Dim).sceneObject;
        Label(over, "title", "RUN OVER", anchor: new Vector2(0.5f, 0.86f), size: new Vector2(800, 120), offset: Vector2.Zero, fontSize: 90, color: Sun);

        var card = Box(over, "card", anchor: new Vector2(0.5f, 0.475f), size: new Vector2(760, 390), offset: Vector2.Zero, color: new Color(0, 0, 0, 0.35f)).sceneObject;
        // The run's sum as the best counts it, and how it stands against the best: these stay put while the counts below run.
        var runResult = CardPair(card, "result", "SCORE", row: 0.86f, column: 0.17f, valueSize: 40, Cream, width: 210);
        var bonus = CardPair(card, "coinBonus", "COIN BONUS", row: 0.86f, column: 0.5f, valueSize: 40, Sun, width: 210);
        var bonusSum = Label(card, "coinBonusSum", "", anchor: new Vector2(0.5f, 0.86f), size: new Vector2(220, 24), offset: new Vector2(0, -48), fontSize: 18, color: Sun);
        var runTotal = CardPair(card, "runTotal", "RUN TOTAL", row: 0.86f, column: 0.83f, valueSize: 40, Cream, width: 210);
        Label(card, "plus", "+", anchor: new Vector2(0.335f, 0.86f), size: new Vector2(40, 50), offset: new Vector2(0, -8), fontSize: 40, color: Cream);
        Label(card, "equals", "=", anchor: new Vector2(0.665f, 0.86f), size: new Vector2(40, 50), offset: new Vector2(0, -8), fontSize: 40, color: Cream);
        var best = CardPair(card, "best", "BEST RUN TOTAL", row: 0.58f, column: 0.19f, valueSize: 40, Sun, width: 230);
        var verdict = Label(card, "verdict", "", anchor: new Vector2(0.64f, 0.58f), size: new Vector2(440, 76), offset: Vector2.Zero, fontSize: 26, color: Cream);
        // The run's score and coins count down into the totals, which count up.
        var runScore = TextGradients.Apply(CardPair(card, "score", "ADDING SCORE", row: 0.35f, column: 0.27f, valueSize: 48, Cream), TextGradients.Score);
        var runCoins = TextGradients.Apply(CardPair(card, "coins", "ADDING COINS", row: 0.35f, column: 0.73f, valueSize: 48, Sun), TextGradients.Coins);
        var totalScore = CardPair(card, "totalScore", "TOTAL SCORE", row: 0.11f, column: 0.27f, valueSize: 28, Cream);
        var totalCoins = CardPair(card, "totalCoins", "TOTAL COINS", row: 0.11f, column: 0.73f, valueSize: 28, Sun);
        var sum = card.AddComponent<RunSumCard>();
        sum.coinBonus = bonus;
        sum.coinBonusSum = bonusSum;
        sum.runTotal = runTotal;
        sum.verdict = verdict;

        // Shown once the count has begun, so a quick tap cannot start the next run under it.
        var buttons = Panel(over, "GameOverButtons", Color.clear).sceneObject;
        var cont = Button(buttons, "ContinueButton", "TAP TO CONTINUE", anchor: new Vector2(0.5f, 0.13f), size: new Vector2(380, 84), offset: new Vector2(-200, 0),
            face: Bark, captionColor: Cream, fontSize: 32);
        var again = Button(buttons, "PlayAgainButton", "PLAY AGAIN", anchor: new Vector2(0.5f, 0.13f), size: new Vector2(330, 84), offset: new Vector2(190, 0),
            face: Leaf, captionColor: Cream, fontSize: 38);
        over.AddComponent<RevealAfter>().target = buttons;
        buttons.SetActive(false);
        var career = DailyBuilder.BuildCardStrip(over);
        over.SetActive(false);
        return new GameOver(over, runScore, runCoins, totalScore, totalCoins, runResult, best, buttons, cont, again, career);
    }

    /// <summary>A caption with its number below it, on the game-over card.</summary>
    private static Text CardPair(SceneObject card, string name, string caption, float row, float column, int valueSize, Color color, float width = 280)
    {
        var at = new Vector2(column, row);
        Label(card, name + "Caption", caption, anchor: at, size: new Vector2(width, 30), offset: new Vector2(0, valueSize * 0.5f + 6), fontSize: 22, color: color);
        return Label(card, name, "0", anchor: at, size: new Vector2(width, valueSize + 10), offset: new Vector2(0, -8), fontSize: valueSize, color: color);
    }

    /// <summary>The record screen: a ribbon over the game-over title while the character dances on the podium.</summary>
    private static (SceneObject screen, TweenScale pop) BuildHighScoreScreen(SceneObject canvas)
    {
        var screen = Panel(canvas, "HighScoreScreen", Color.clear).sceneObject;
        // Takes the anchor of the "RUN OVER" title and is slightly larger, 820 by 124 against 800
        // by 120, so it hides the title completely. Move or enlarge one and the other must follow.
        var ribbon = Box(screen, "ribbon", anchor: new Vector2(0.5f, 0.86f), size: new Vector2(820, 124), offset: Vector2.Zero, color: Sun, corner: 40).sceneObject;
        TextGradients.Apply(Label(ribbon, "label", "NEW HIGH SCORE!", anchor: Middle, size: new Vector2(800, 110), offset: Vector2.Zero, fontSize: 80, color: Ink), TextGradients.Ribbon);
        var pop = ribbon.AddComponent<TweenScale>();
        pop.from = new Vector3(0.4f);
        pop.to = Vector3.One;
        pop.duration = 0.35f;
        pop.method = TalvoTweener.Method.EaseOut;
        pop.enabled = false;
        screen.SetActive(false);
        return (screen, pop);
    }

    /// <summary>The modal yes/no/ok dialog, scaled in when shown.</summary>
    private static SceneObject BuildDialog(SceneObject canvas)
    {
        var holder = Canvas("DialogCanvas", sortOrder: 10, parent: canvas);
        var window = holder.AddComponent<DialogWindow>();
        var panel = Panel(holder, "DialogPanel", new Color(0, 0, 0, 0.5f)).sceneObject;
        var box = Box(panel, "box", anchor: Middle, size: new Vector2(640, 300), offset: Vector2.Zero, color: Cream, corner: 24);
        var message = Label(box.sceneObject, "message", "", anchor: new Vector2(0.5f, 0.66f), size: new Vector2(600, 150), offset: Vector2.Zero, fontSize: 34, color: Ink);
        var yes = Button(box.sceneObject, "yes", "YES", anchor: new Vector2(0.3f, 0.22f), size: new Vector2(200, 76), offset: Vector2.Zero, face: Leaf, captionColor: Cream, fontSize: 34);
        var no = Button(box.sceneObject, "no", "NO", anchor: new Vector2(0.7f, 0.22f), size: new Vector2(200, 76), offset: Vector2.Zero, face: Bark, captionColor: Cream, fontSize: 34);
        var ok = Button(box.sceneObject, "ok", "OK", anchor: new Vector2(0.5f, 0.22f), size: new Vector2(200, 76), offset: Vector2.Zero, face: Leaf, captionColor: Cream, fontSize: 34);
        foreach (var (button, id) in new[] { (yes, "yes"), (no, "no"), (ok, "ok") })
            button.onClick.storedListeners.Add(new StoredListener(window, nameof(DialogWindow.closeDialog)) { argument = ListenerArgument.String, stringArgument = id });
        var scale = box.sceneObject.AddComponent<TweenScale>();
        scale.from = new Vector3(0.6f);
        scale.to = Vector3.One;
        scale.duration = 0.25f;
        scale.method = TalvoTweener.Method.EaseOut;
        scale.enabled = false;
        window.dialogPanel = panel;
        window.yesButton = yes.sceneObject;
        window.noButton = no.sceneObject;
        window.okButton = ok.sceneObject;
        window.messageText = message;
        window.scaleTween = scale;
        return panel;
    }
}
