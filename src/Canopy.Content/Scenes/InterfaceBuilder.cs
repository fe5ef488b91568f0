using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>The interface objects that the hub, the states and the controllers wire to.</summary>
public sealed class InterfaceParts
{
    public required SceneObject canvas;
    public required SceneObject menuPanel;
    public required Button playButton;
    public required Text menuBest;
    public required Text menuCoins;
    public required SceneObject hud;
    public required Text scoreText;
    public required Text coinsText;
    public required Button pauseButton;
    public required SceneObject pausePanel;
    public required Button resumeButton;
    public required Button pauseMenuButton;
    public required SceneObject highScorePanel;
    public required Text highScoreText;
    public required TweenPosition highScoreTween;
    public required SceneObject gameOverPanel;
    public required Text runScore;
    public required Text runCoins;
    public required Text totalCoins;
    public required Text bestScore;
    public required Button continueButton;
    public required SceneObject dialogPanel;
    public required ToggleButton soundToggle;
    public required SceneObject messageBoxPanel;
    public required SceneObject tutorialPanel;
    public required SceneObject combatPanel;
}

/// <summary>Menu, in-run HUD and pause screen on one canvas.</summary>
public static class InterfaceBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static InterfaceParts Build()
    {
        var canvas = UIKit.Canvas("Canvas", sortOrder: 0);

        // Opening screen.
        var menu = UIKit.Panel(canvas, "MenuPanel", Color.clear).sceneObject;
        UIKit.Label(menu, "titleShadow", "CANOPY", new Vector2(0.5f, 0.78f), new Vector2(900, 170), new Vector2(6, -6), 130, new Color(0, 0, 0, 0.35f));
        UIKit.Label(menu, "title", "CANOPY", new Vector2(0.5f, 0.78f), new Vector2(900, 170), Vector2.Zero, 130, UIKit.Sun);
        UIKit.Label(menu, "tagline", "Dash the jungle. Dodge. Collect. Escape!", new Vector2(0.5f, 0.78f), new Vector2(900, 50), new Vector2(0, -92), 30, UIKit.Cream);
        var play = UIKit.Button(menu, "PlayButton", "PLAY", new Vector2(0.5f, 0.2f), new Vector2(300, 96), Vector2.Zero, UIKit.Leaf, UIKit.Cream, 52);
        var board = UIKit.Box(menu, "ScoreBoard", new Vector2(0.12f, 0.9f), new Vector2(260, 100), Vector2.Zero, UIKit.Shade).sceneObject;
        UIKit.Label(board, "bestCaption", "BEST", Centre, new Vector2(110, 40), new Vector2(-60, 20), 28, UIKit.Sun, TextAnchor.MiddleLeft);
        var best = UIKit.Label(board, "best", "0", Centre, new Vector2(130, 40), new Vector2(50, 20), 30, UIKit.Sun, TextAnchor.MiddleRight);
        UIKit.Label(board, "coinsCaption", "COINS", Centre, new Vector2(110, 40), new Vector2(-60, -22), 28, UIKit.Cream, TextAnchor.MiddleLeft);
        var coins = UIKit.Label(board, "coins", "0", Centre, new Vector2(130, 40), new Vector2(50, -22), 30, UIKit.Cream, TextAnchor.MiddleRight);
        UIKit.Label(menu, "help", "Swipe or A/D/W/S and arrows - Click to fight - Esc to pause", new Vector2(0.5f, 0.06f), new Vector2(1100, 40), Vector2.Zero, 24, UIKit.Cream);

        // In-run HUD.
        var hud = UIKit.Panel(canvas, "HUD", Color.clear).sceneObject;
        var scoreBox = UIKit.Box(hud, "scoreBox", new Vector2(0.86f, 0.93f), new Vector2(300, 70), Vector2.Zero, UIKit.Shade).sceneObject;
        var score = UIKit.Label(scoreBox, "score", "0", Centre, new Vector2(280, 60), Vector2.Zero, 44, UIKit.Cream, TextAnchor.MiddleRight);
        var coinBox = UIKit.Box(hud, "coinBox", new Vector2(0.14f, 0.93f), new Vector2(300, 70), Vector2.Zero, UIKit.Shade).sceneObject;
        UIKit.Box(coinBox, "coinIcon", new Vector2(0.14f, 0.5f), new Vector2(44, 44), Vector2.Zero, UIKit.Sun, ImageShape.Circle);
        var coinText = UIKit.Label(coinBox, "coins", "0", Centre, new Vector2(200, 60), new Vector2(30, 0), 44, UIKit.Sun, TextAnchor.MiddleLeft);
        var pause = UIKit.Button(hud, "PauseButton", "II", new Vector2(0.5f, 0.93f), new Vector2(70, 70), Vector2.Zero, UIKit.Shade, UIKit.Cream, 34);

        var high = UIKit.Box(hud, "HighScorePanel", new Vector2(0.5f, 0.8f), new Vector2(420, 70), Vector2.Zero, UIKit.Sun).sceneObject;
        var highText = UIKit.Label(high, "label", "NEW HIGH SCORE!", Centre, new Vector2(400, 60), Vector2.Zero, 36, UIKit.Ink);
        // Slides down into view when the running score beats the record.
        var highTween = high.AddComponent<TweenPosition>();
        highTween.from = high.transform.localPosition + new Vector3(0, 240, 0);
        highTween.to = high.transform.localPosition;
        highTween.duration = 0.4f;
        highTween.method = TalvoTweener.Method.EaseOut;
        highTween.enabled = false;

        // Pause screen.
        var pausePanel = UIKit.Panel(canvas, "PausePanel", new Color(0.05f, 0.12f, 0.06f, 0.65f)).sceneObject;
        UIKit.Label(pausePanel, "title", "PAUSED", new Vector2(0.5f, 0.68f), new Vector2(700, 120), Vector2.Zero, 96, UIKit.Cream);
        var resume = UIKit.Button(pausePanel, "ResumeButton", "RESUME", new Vector2(0.5f, 0.45f), new Vector2(320, 90), Vector2.Zero, UIKit.Leaf, UIKit.Cream, 44);
        var toMenu = UIKit.Button(pausePanel, "MenuButton", "MENU", new Vector2(0.5f, 0.3f), new Vector2(320, 80), Vector2.Zero, UIKit.Bark, UIKit.Cream, 38);

        // End of a run.
        var over = UIKit.Panel(canvas, "GameOverPanel", new Color(0.05f, 0.1f, 0.05f, 0.7f)).sceneObject;
        UIKit.Label(over, "title", "RUN OVER", new Vector2(0.5f, 0.8f), new Vector2(800, 120), Vector2.Zero, 90, UIKit.Sun);
        var card = UIKit.Box(over, "card", new Vector2(0.5f, 0.5f), new Vector2(560, 280), Vector2.Zero, new Color(1, 1, 1, 0.12f)).sceneObject;
        UIKit.Label(card, "totalsCaption", "TOTAL SCORE                TOTAL COINS", new Vector2(0.5f, 0.36f), new Vector2(540, 30), Vector2.Zero, 20, UIKit.Cream);
        UIKit.Label(card, "scoreCaption", "SCORE", new Vector2(0.3f, 0.78f), new Vector2(250, 40), Vector2.Zero, 28, UIKit.Cream);
        var runScore = UIKit.Label(card, "score", "0", new Vector2(0.3f, 0.55f), new Vector2(250, 60), Vector2.Zero, 52, UIKit.Cream);
        UIKit.Label(card, "coinsCaption", "COINS", new Vector2(0.7f, 0.78f), new Vector2(250, 40), Vector2.Zero, 28, UIKit.Sun);
        var runCoins = UIKit.Label(card, "coins", "0", new Vector2(0.7f, 0.55f), new Vector2(250, 60), Vector2.Zero, 52, UIKit.Sun);
        var bestScore = UIKit.Label(card, "best", "0", new Vector2(0.3f, 0.2f), new Vector2(250, 40), Vector2.Zero, 28, UIKit.Cream);
        var totalCoins = UIKit.Label(card, "total", "0", new Vector2(0.7f, 0.2f), new Vector2(250, 40), Vector2.Zero, 28, UIKit.Sun);
        var cont = UIKit.Button(over, "ContinueButton", "TAP TO CONTINUE", new Vector2(0.5f, 0.16f), new Vector2(460, 90), Vector2.Zero, UIKit.Leaf, UIKit.Cream, 38);

        // The sound switch on the opening screen, stored under "audio".
        var toggleRoot = UIKit.Element<Button>(menu, "SoundToggle", new Vector2(0.92f, 0.9f), new Vector2(120, 56), Vector2.Zero);
        var track = UIKit.Panel(toggleRoot.sceneObject, "track", UIKit.Shade);
        track.shape = ImageShape.RoundedRectangle;
        track.cornerRadius = 28;
        UIKit.Label(toggleRoot.sceneObject, "caption", "SOUND", new Vector2(0.5f, 0f), new Vector2(140, 30), new Vector2(0, -22), 20, UIKit.Cream);
        var knob = UIKit.Box(toggleRoot.sceneObject, "knob", new Vector2(0.5f, 0.5f), new Vector2(46, 46), new Vector2(-30, 0), UIKit.Cream, ImageShape.Circle);
        var toggle = toggleRoot.sceneObject.AddComponent<ToggleButton>();
        toggle.togglePref = "audio";
        var slide = knob.sceneObject.AddComponent<TweenPosition>();
        slide.from = new Vector3(-30, 0, 0);
        slide.to = new Vector3(30, 0, 0);
        slide.duration = 0.15f;
        slide.enabled = false;
        toggle.toggleTween = slide;
        toggleRoot.onClick.AddStored(toggle, nameof(ToggleButton.toggleSwitch));

        var dialog = BuildDialog(canvas);

        // The tutorial's message board (slides down from above) and its hand sign.
        var boardHolder = UIKit.Panel(canvas, "TutorialMessages", Color.clear).sceneObject;
        var messageBoard = UIKit.Box(boardHolder, "MessageBoxPanel", new Vector2(0.5f, 0.78f), new Vector2(760, 110), Vector2.Zero, UIKit.Cream, corner: 26).sceneObject;
        UIKit.Label(messageBoard, "lblMessage", "", Centre, new Vector2(720, 100), Vector2.Zero, 36, UIKit.Ink);
        var boardTween = messageBoard.AddComponent<TweenPosition>();
        boardTween.from = messageBoard.transform.localPosition + new Vector3(0, 320, 0);
        boardTween.to = messageBoard.transform.localPosition;
        boardTween.duration = 0.35f;
        boardTween.method = TalvoTweener.Method.EaseOut;
        boardTween.enabled = false;
        messageBoard.transform.localPosition = boardTween.from;
        var tutorialPanel = UIKit.Panel(canvas, "TutorialPanel", Color.clear).sceneObject;
        var hand = UIKit.Element<Image>(tutorialPanel, "sprHand", new Vector2(0.5f, 0.35f), new Vector2(90, 90), Vector2.Zero);
        hand.color = UIKit.Cream;
        hand.shape = ImageShape.Circle;
        UIKit.Box(hand.sceneObject, "finger", new Vector2(0.5f, 1f), new Vector2(30, 60), new Vector2(0, 10), UIKit.Cream, corner: 14);
        UIKit.Box(hand.sceneObject, "ring", Centre, new Vector2(60, 60), Vector2.Zero, new Color(0.2f, 0.55f, 0.25f, 0.6f), ImageShape.Circle);

        // The banner shown while an enemy blocks the way.
        var combat = UIKit.Box(canvas, "CombatPanel", new Vector2(0.5f, 0.25f), new Vector2(560, 90), Vector2.Zero, new Color(0.75f, 0.15f, 0.1f, 0.9f), corner: 30).sceneObject;
        UIKit.Label(combat, "label", "TAP TO FIGHT!", Centre, new Vector2(540, 80), Vector2.Zero, 44, UIKit.Cream);
        var combatTween = combat.AddComponent<TweenPosition>();
        combatTween.from = combat.transform.localPosition + new Vector3(0, -400, 0);
        combatTween.to = combat.transform.localPosition;
        combatTween.duration = 0.3f;
        combatTween.method = TalvoTweener.Method.EaseOut;
        combatTween.enabled = false;
        combat.transform.localPosition = combatTween.from;

        hud.SetActive(false);
        pausePanel.SetActive(false);
        over.SetActive(false);
        boardHolder.SetActive(false);
        tutorialPanel.SetActive(false);
        return new InterfaceParts
        {
            canvas = canvas, menuPanel = menu, playButton = play, menuBest = best, menuCoins = coins,
            hud = hud, scoreText = score, coinsText = coinText, pauseButton = pause,
            pausePanel = pausePanel, resumeButton = resume, pauseMenuButton = toMenu,
            highScorePanel = high, highScoreText = highText, highScoreTween = highTween,
            gameOverPanel = over, runScore = runScore, runCoins = runCoins, totalCoins = totalCoins, bestScore = bestScore,
            continueButton = cont, dialogPanel = dialog, soundToggle = toggle,
            messageBoxPanel = boardHolder, tutorialPanel = tutorialPanel, combatPanel = combat,
        };
    }

    /// <summary>The modal yes/no/ok dialog, scaled in when shown.</summary>
    private static SceneObject BuildDialog(SceneObject canvas)
    {
        var holder = UIKit.Canvas("DialogCanvas", sortOrder: 10, parent: canvas);
        var window = holder.AddComponent<DialogWindow>();
        var panel = UIKit.Panel(holder, "DialogPanel", new Color(0, 0, 0, 0.5f)).sceneObject;
        var box = UIKit.Box(panel, "box", Centre, new Vector2(640, 300), Vector2.Zero, UIKit.Cream, corner: 24);
        var message = UIKit.Label(box.sceneObject, "message", "", new Vector2(0.5f, 0.68f), new Vector2(580, 120), Vector2.Zero, 34, UIKit.Ink);
        var yes = UIKit.Button(box.sceneObject, "yes", "YES", new Vector2(0.3f, 0.22f), new Vector2(200, 76), Vector2.Zero, UIKit.Leaf, UIKit.Cream, 34);
        var no = UIKit.Button(box.sceneObject, "no", "NO", new Vector2(0.7f, 0.22f), new Vector2(200, 76), Vector2.Zero, UIKit.Bark, UIKit.Cream, 34);
        var ok = UIKit.Button(box.sceneObject, "ok", "OK", new Vector2(0.5f, 0.22f), new Vector2(200, 76), Vector2.Zero, UIKit.Leaf, UIKit.Cream, 34);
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
