/*
 * Checks that EngineHost.Reset returns the static state of the game's classes to its starting
 * values, so that nothing carries over from one run to the next. The single test dirties the
 * statics, partly by adding components and partly by direct assignment, then evaluates one table
 * of named conditions twice: all must be false before the reset and all true after it. Covering
 * another static takes both a line that sets it and a row in the table.
 */
using Canopy.Engine;

namespace Canopy.Game.Tests.Flow;

public sealed class GameStaticsTests : GameTest
{
    [Fact]
    public void A_fresh_host_forgets_the_games_singletons_and_shared_lists()
    {
        // What a played scene leaves behind: each singleton made the way the game makes it, the shared
        // fields of the enemies and moving objects set as a run sets them.
        _ = new SceneObject("hub").AddComponent<GameGlobals>();
        _ = new SceneObject("chase").AddComponent<CriticalModeController>();
        _ = new SceneObject("dialog").AddComponent<DialogWindow>();
        _ = new SceneObject("tutorial").AddComponent<TutorialController>();
        // No line here assigns playerController on MovingObstacle or MovingCoin, yet the check
        // before the reset needs both non-null. They have to be filled by the components being
        // added, so keep this object and its name.
        var runner = new SceneObject("Player");
        runner.AddComponent<CharacterMover>();
        var tween = runner.AddComponent<TweenPosition>();
        // The lists of Sign and DecorAnimation are not filled by hand either; adding the
        // components must register them.
        _ = new SceneObject("board").AddComponent<Sign>();
        _ = new SceneObject("palm").AddComponent<DecorAnimation>();
        var obstacle = new SceneObject("lion").AddComponent<MovingObstacle>();
        var coins = new SceneObject("coins").AddComponent<MovingCoin>();
        TalvoTweener.current = tween;
        CharacterObstacle.playerAnimator = runner.AddComponent<Animator>();
        CharacterObstacle.inSingleWarriorPlace = true;
        CharacterObstacle.inKarateMove = true;
        CharacterObstacle.hudCombatZoneAnimation = tween;
        MovingObstacle.activeMovingObstacles.Add(obstacle);
        // Any value other than 190, which the table expects after the reset, would do here.
        MovingObstacle.resumeMotionDistance = 5f;
        MovingCoin.activeCoins.Add(coins);
        MovingCoin.resumeMotionDistance = 5f;

        // Each condition describes the cleared state and is a lambda, so that it reads the static
        // anew at each pass. A plain bool would freeze the value from before the reset.
        var cleared = new (string name, Func<bool> holds)[]
        {
            ("GameGlobals.Instance", () => GameGlobals.Instance == null),
            ("CriticalModeController.instance", () => CriticalModeController.instance == null),
            ("DialogWindow.Instance", () => DialogWindow.Instance == null),
            ("TutorialController.instance", () => TutorialController.instance == null),
            ("TalvoTweener.current", () => TalvoTweener.current == null),
            ("CharacterObstacle.playerAnimator", () => CharacterObstacle.playerAnimator == null),
            ("CharacterObstacle.inSingleWarriorPlace", () => !CharacterObstacle.inSingleWarriorPlace),
            ("CharacterObstacle.inKarateMove", () => !CharacterObstacle.inKarateMove),
            ("CharacterObstacle.hudCombatZoneAnimation", () => CharacterObstacle.hudCombatZoneAnimation == null),
            ("MovingObstacle.playerController", () => MovingObstacle.playerController == null),
            ("MovingObstacle.activeMovingObstacles", () => MovingObstacle.activeMovingObstacles.Count == 0),
            ("MovingObstacle.resumeMotionDistance", () => MovingObstacle.resumeMotionDistance == 190f),
            ("MovingCoin.playerController", () => MovingCoin.playerController == null),
            ("MovingCoin.activeCoins", () => MovingCoin.activeCoins.Count == 0),
            ("MovingCoin.resumeMotionDistance", () => MovingCoin.resumeMotionDistance == 190f),
            ("Sign.activeSignBoards", () => Sign.activeSignBoards.Count == 0),
            ("DecorAnimation.decorAnimations", () => DecorAnimation.decorAnimations.Count == 0),
        };
        // Every piece really was set, or the check after the reset would prove nothing.
        var unset = cleared.Where(c => c.holds()).Select(c => c.name).ToList();
        // The names are collected first so that one failure lists all the offending statics, not
        // just the first.
        Assert.True(unset.Count == 0, "not set by the fixture: " + string.Join(", ", unset));

        EngineHost.Reset();

        var left = cleared.Where(c => !c.holds()).Select(c => c.name).ToList();
        Assert.True(left.Count == 0, "still set after the reset: " + string.Join(", ", left));
    }
}
