using System.Numerics;
using Canopy.Content;
using Canopy.Engine;
using static Canopy.Game.TrackObject;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// The tutorial segment is paced for reading: each message stays on the board for its whole time, and
/// each hand sign comes in good time before the obstacle that asks for its move. Read from the segment the game
/// embeds, timed with the runner's own speed curve, and then checked by playing the real game through it.
/// </summary>
public sealed class TutorialPacingTests : GameTest
{
    // The controller's timer per message and the board's slide (both halves take as long).
    private const float MessageShown = 2.5f;
    private const float BoardSlide = 0.35f;
    private const float PhysicsStep = 0.02f;

    /// <summary>Each hand step, with what its lesson puts in the way.</summary>
    private static readonly (string hand, string what, Func<PlaceholderDefinition, bool> isObstacle)[] Lessons =
    {
        ("handSwipe", "the gate", p => p.type == ObjectType.Tunnel2Path),
        ("handRoll", "the high bars", p => p.type == ObjectType.BarrierUp),
        ("handJump", "the log fences", p => p.type == ObjectType.BarrierDown),
        ("handTap", "the enemies", p => p.group == ObjectGroup.CharacterObstacles),
    };

    private static SegmentDefinition Tutorial()
    {
        var set = SegmentLibrary.LoadEmbedded(new SegmentReaderOptions { knownPrefabs = DecorPrefabs.Names.ToArray() });
        Assert.Empty(set.errors);
        return Assert.Single(set.OfKind(SegmentKind.Tutorial));
    }

    private static List<TriggerDefinition> StepsInOrder(SegmentDefinition tutorial)
    {
        var steps = new List<TriggerDefinition>(tutorial.triggers);
        steps.Sort(static (a, b) => a.position.Z.CompareTo(b.position.Z));
        return steps;
    }

    private static bool IsHand(string step) => Array.Exists(Lessons, l => l.hand == step);

    /// <summary>
    /// The runner's time at each distance on the quickest pass: from the segment's start at running time 0
    /// (the tutorial opens the run), one physics step at a time along the real speed curve. A replay
    /// starts the curve again, so every later pass is slower.
    /// </summary>
    private sealed class QuickestPass
    {
        private readonly List<float> _z = new() { 0f };
        private readonly Controller _runner = new SceneObject("speedCurve").AddComponent<Controller>();

        public float TopSpeed => _runner.Accelerate(TimeAt(_z[^1]));

        public float TimeAt(float z)
        {
            while (_z[^1] < z) _z.Add(_z[^1] + _runner.Accelerate((_z.Count - 1) * PhysicsStep) * PhysicsStep);
            int i = _z.BinarySearch(z);
            if (i >= 0) return i * PhysicsStep;
            i = ~i;
            return (i - 1 + (z - _z[i - 1]) / (_z[i] - _z[i - 1])) * PhysicsStep;
        }

        /// <summary>When the runner's capsule first touches the volume.</summary>
        public float Entry(TriggerDefinition v) => TimeAt(v.position.Z - v.size.Z / 2 - RunnerReach.Radius);
    }

    [Fact]
    public void Consecutive_messages_stand_further_apart_than_a_message_stays_and_slides_even_at_the_top_speed()
    {
        var tutorial = Tutorial();
        var pass = new QuickestPass();
        pass.TimeAt(tutorial.zSize);

        var messages = StepsInOrder(tutorial).FindAll(v => !IsHand(v.name));
        Assert.Equal(TutorialController.StepNumbers.Count - Lessons.Length, messages.Count);
        var tooClose = new List<string>();
        for (int i = 1; i < messages.Count; i++)
        {
            float gap = pass.Entry(messages[i]) - pass.Entry(messages[i - 1]);
            // Sooner, the earlier message's timer slides the board out under the next one.
            if (gap <= MessageShown + BoardSlide)
                tooClose.Add($"{messages[i - 1].name} -> {messages[i].name}: {gap:0.00} s ({messages[i].position.Z - messages[i - 1].position.Z} units)");
        }
        Assert.True(tooClose.Count == 0, $"at up to {pass.TopSpeed:0.0} units/s these messages follow each other within {MessageShown + BoardSlide} s:\n" + string.Join("\n", tooClose));
    }

    [Fact]
    public void Each_hand_sign_comes_after_its_message_in_good_time_before_its_obstacle_and_the_praise_once_it_is_passed()
    {
        var tutorial = Tutorial();
        var steps = StepsInOrder(tutorial);
        var pass = new QuickestPass();
        foreach (var (hand, what, isObstacle) in Lessons)
        {
            int at = steps.FindIndex(v => v.name == hand);
            Assert.True(at > 0 && at < steps.Count - 1, $"{hand} has no volume between two others");
            var sign = steps[at];
            var obstacles = tutorial.placeholders.FindAll(p => isObstacle(p));
            Assert.True(obstacles.Count > 0, $"no placeholder for {what}");
            float front = obstacles.Min(p => p.position.Z + TrackObjectCatalog.Get(p.type).z0);
            float back = obstacles.Max(p => p.position.Z + TrackObjectCatalog.Get(p.type).z1);

            Assert.False(IsHand(steps[at - 1].name), $"{hand} does not follow a message");
            float signFarSide = sign.position.Z + sign.size.Z / 2;
            Assert.True(signFarSide < front, $"{hand} (to z = {signFarSide}) is not before {what} (from z = {front})");
            // Long enough for a newcomer to see the sign's motion and make the move, short enough to belong
            // to what comes next: on the quickest pass and at the start speed of a replay alike.
            float quickest = pass.TimeAt(front - RunnerReach.Radius) - pass.Entry(sign);
            float slowest = (front - (sign.position.Z - sign.size.Z / 2)) / new Controller.Acceleration().start;
            Assert.True(quickest >= 2.5f && slowest <= 3.5f, $"{hand} comes {quickest:0.00} to {slowest:0.00} s before {what}");

            var praise = steps[at + 1];
            Assert.False(IsHand(praise.name), $"{hand} is not followed by a message");
            Assert.True(praise.position.Z - praise.size.Z / 2 - RunnerReach.Radius > back + RunnerReach.Radius, $"{praise.name} at z = {praise.position.Z} comes before the runner is past {what} (to z = {back})");
        }
    }

    // --- the real game -------------------------------------------------------------------------------

    /// <summary>A stretch of frames in which the board stood fully in view with one text.</summary>
    private sealed record Reading(string Text, float Seconds, float Start);

    /// <summary>
    /// Boots the real scenes on an empty store (so the run is the tutorial), clicks PLAY and plays with the
    /// autoplayer's eyes, recording every frame whether the board is fully in view and what it says.
    /// </summary>
    private sealed class TutorialDrive
    {
        private readonly TrackReader _reader = new();
        private readonly TweenPosition _board;
        private readonly Text _label;
        private readonly SceneObject _boardHolder;
        private Reading? _open;

        public readonly List<Reading> readings = new();
        public readonly GameGlobals hub;

        /// <summary>Keeps the pilot's hands off while this holds (to run into something on purpose).</summary>
        public Func<float, bool> holdBack = static _ => false;

        public TutorialDrive()
        {
            GameContent.Register();
            SceneManager.LoadScene(BootScene.Name);
            Assert.True(EngineHost.RunUntil(() => SceneManager.activeScene.name == MainScene.Name && GameGlobals.Instance?.currentGameState != null, 20f));
            hub = GameGlobals.Instance!;
            _boardHolder = hub.messageBoxPanel!;
            var board = _boardHolder.transform.Find("MessageBoxPanel")!;
            _board = board.GetComponent<TweenPosition>()!;
            _label = board.Find("lblMessage")!.GetComponent<Text>()!;

            EngineHost.RunSeconds(0.5f);
            var play = new Vector2(640, 144);
            Input.SetPointer(play, true);
            EngineHost.Step();
            Input.SetPointer(play, false);
            EngineHost.Step();
            Assert.Equal(GameGlobals.GameRunningStateName, hub.currentGameState);
        }

        public float RunnerZ => hub.player!.transform.position.Z;

        public bool BoardIn => _boardHolder.activeInHierarchy && Vector3.Distance(_board.transform.localPosition, _board.to) < 0.01f;

        public bool BoardOut => !_boardHolder.activeInHierarchy || Vector3.Distance(_board.transform.localPosition, _board.from) < 0.01f;

        public void Frame()
        {
            if (hub.isInGamePlay() && !holdBack(RunnerZ))
            {
                var key = _reader.Decide(hub.controller!, hub.player!.transform.position);
                if (key != Key.None) Input.TapKey(key);
            }
            EngineHost.Step();

            string text = _label.text;
            if (_open != null && (!BoardIn || _open.Text != text))
            {
                readings.Add(_open);
                _open = null;
            }
            if (BoardIn)
                _open = _open == null ? new Reading(text, 0f, GameTime.time) : _open with { Seconds = _open.Seconds + GameTime.unscaledDeltaTime };
        }

        public void RunUntil(Func<bool> done, float maxSeconds, string what)
        {
            float end = GameTime.time + maxSeconds;
            while (!done())
            {
                Assert.True(GameTime.time < end, $"{what}: not within {maxSeconds} s (runner at z = {RunnerZ:0})");
                Frame();
            }
        }

        public string Report() => string.Join("\n", readings.Select(r => $"  at {r.Start:0.00} s, {r.Seconds:0.00} s: '{r.Text}'"));
    }

    private static bool TutorialDone => KeyValueStore.GetInt(StoredKeys.Tutorial, StoredKeys.TutorialDefault) == 1;

    [Fact]
    public void Played_through_every_message_stands_fully_in_view_for_two_seconds_and_the_board_leaves_at_the_end()
    {
        var tutorial = Tutorial();
        int messages = StepsInOrder(tutorial).Count(v => !IsHand(v.name));
        var drive = new TutorialDrive();

        drive.RunUntil(() => TutorialDone, 60f, "the tutorial is completed");
        // The last message's timer lives on the segment, which is taken off a little past its end.
        drive.RunUntil(() => drive.BoardOut && drive.RunnerZ > tutorial.zSize + 100f, 10f, "the last message slides out");

        Assert.True(drive.readings.Count == messages && drive.readings.All(r => r.Seconds >= 2f) && drive.readings.Select(r => r.Text).Distinct().Count() == messages,
            $"expected {messages} different messages each fully in view for 2 s, read:\n{drive.Report()}");
        Assert.Empty(log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void A_failure_at_each_lesson_shows_the_retry_and_the_replayed_message_in_full_and_never_completes_the_tutorial()
    {
        var tutorial = Tutorial();
        var fronts = new List<float>();
        foreach (var (_, _, isObstacle) in Lessons)
            fronts.Add(tutorial.placeholders.FindAll(p => isObstacle(p)).Min(p => p.position.Z + TrackObjectCatalog.Get(p.type).z0));

        var drive = new TutorialDrive();
        int lesson = 0;
        bool failing = true;
        // On its first way to each obstacle the pilot does nothing: a head-on hit, since every lane is taken.
        drive.holdBack = z => failing && z > fronts[lesson] - 40f;

        for (; lesson < fronts.Count; lesson++)
        {
            failing = true;
            drive.RunUntil(() => !drive.hub.playerController!.activeSelf, 30f, $"the runner fails at lesson {lesson + 1}");
            failing = false;
            float failedAt = drive.RunnerZ;
            int before = drive.readings.Count;
            drive.RunUntil(() => drive.RunnerZ < failedAt, 10f, $"the replay of lesson {lesson + 1}");
            Assert.False(TutorialDone, $"a failure at z = {failedAt:0} completed the tutorial");
            // The runner gets past this time; everything read from the failure to the obstacle passed again.
            drive.RunUntil(() => drive.RunnerZ > failedAt + 20f, 20f, $"the runner passes lesson {lesson + 1}");
            drive.RunUntil(() => !drive.BoardIn, 5f, "the board slides out");

            var since = drive.readings.Skip(before).ToList();
            var retry = since.FindAll(r => r.Text == "Let's try it again !");
            Assert.True(retry.Count == 1 && retry[0].Seconds >= 1.5f, $"after the failure at z = {failedAt:0}, read:\n{drive.Report()}");
            // The message that teaches the move is shown again in full before the obstacle comes back.
            var replayed = since.Skip(since.IndexOf(retry[0]) + 1).ToList();
            Assert.True(replayed.Count > 0 && replayed.All(r => r.Seconds >= 2f), $"replaying lesson {lesson + 1} from z = {failedAt:0}, read:\n{drive.Report()}");
        }
        drive.RunUntil(() => TutorialDone, 30f, "the tutorial is completed");
        Assert.Empty(log.Errors.Select(e => e.Message));
    }
}
