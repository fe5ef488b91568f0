using System.Numerics;
using Canopy.Engine;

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
        var best = UIKit.Label(board, "best", "BEST 0", Centre, new Vector2(240, 40), new Vector2(0, 20), 30, UIKit.Sun);
        var coins = UIKit.Label(board, "coins", "COINS 0", Centre, new Vector2(240, 40), new Vector2(0, -22), 30, UIKit.Cream);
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

        // Pause screen.
        var pausePanel = UIKit.Panel(canvas, "PausePanel", new Color(0.05f, 0.12f, 0.06f, 0.65f)).sceneObject;
        UIKit.Label(pausePanel, "title", "PAUSED", new Vector2(0.5f, 0.68f), new Vector2(700, 120), Vector2.Zero, 96, UIKit.Cream);
        var resume = UIKit.Button(pausePanel, "ResumeButton", "RESUME", new Vector2(0.5f, 0.45f), new Vector2(320, 90), Vector2.Zero, UIKit.Leaf, UIKit.Cream, 44);
        var toMenu = UIKit.Button(pausePanel, "MenuButton", "MENU", new Vector2(0.5f, 0.3f), new Vector2(320, 80), Vector2.Zero, UIKit.Bark, UIKit.Cream, 38);

        hud.SetActive(false);
        pausePanel.SetActive(false);
        return new InterfaceParts
        {
            canvas = canvas, menuPanel = menu, playButton = play, menuBest = best, menuCoins = coins,
            hud = hud, scoreText = score, coinsText = coinText, pauseButton = pause,
            pausePanel = pausePanel, resumeButton = resume, pauseMenuButton = toMenu,
            highScorePanel = high, highScoreText = highText,
        };
    }
}
