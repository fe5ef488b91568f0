using System.Collections;
using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Teaches the moves on the tutorial segment. Each trigger volume under "tutorialTriggers" is named after
/// a step; passing through it slides a message in on the message board, or shows a hand sign that mimics
/// the swipe to make. Scoring is held back from the controller's creation until the last step, which
/// also stores that the tutorial is completed.
/// </summary>
public sealed class TutorialController : Behaviour
{
    private const float MessageShownSeconds = 2.5f;

    private enum StepKind { Message, Hand, Praise, Last }

    private enum HandMove { None, SwipeLR, Roll, Jump, Tap }

    private readonly record struct Step(string name, StepKind kind, string? text, HandMove hand, string sound);

    // In the order of their numbers.
    private static readonly Step[] Steps =
    {
        new("welcome", StepKind.Message, "Welcome to Tutorial !", HandMove.None, "UITap"),
        new("learn", StepKind.Message, "Let's get learn some moves.", HandMove.None, "UITap"),
        new("swipeInfo", StepKind.Message, "Now, swipe left or right to escape obstacles", HandMove.None, "UITap"),
        new("handSwipe", StepKind.Hand, null, HandMove.SwipeLR, "UIWhistle"),
        new("great1", StepKind.Praise, "NICE !", HandMove.None, "UICharacterSelect"),
        new("rollInfo", StepKind.Message, "Swipe down for passing high obstacles", HandMove.None, "UITap"),
        new("handRoll", StepKind.Hand, null, HandMove.Roll, "UIWhistle"),
        new("great2", StepKind.Praise, "GREAT !", HandMove.None, "UICharacterSelect"),
        new("jumpInfo", StepKind.Message, "Swipe up for jumping over low obstacles", HandMove.None, "UITap"),
        new("handJump", StepKind.Hand, null, HandMove.Jump, "UIWhistle"),
        new("great3", StepKind.Praise, "AWESOME !", HandMove.None, "UICharacterSelect"),
        new("combatMode", StepKind.Message, "Uh Oh! A bad guy is waiting you over there !", HandMove.None, "UITap"),
        new("karate", StepKind.Message, "Swipe down for beating the enemies", HandMove.None, "UITap"),
        new("handTap", StepKind.Hand, null, HandMove.Tap, "UIWhistle"),
        new("great4", StepKind.Praise, "WOW! FANTASTIC!", HandMove.None, "UICharacterUnlock"),
        new("ready", StepKind.Last, "That's it ! Now you're ready to play!", HandMove.None, "PowerupLetterComplete"),
    };

    private static Dictionary<string, int>? stepNumbers;
    private static readonly WaitForSeconds MessageWait = new(MessageShownSeconds);

    /// <summary>The hand sign, "sprHand".</summary>
    [Runtime] public SceneObject? handIcon;
    [Runtime] public TweenPosition? handIconSwipeLRAnim;
    [Runtime] public TweenPosition? handIconRollAnim;
    [Runtime] public TweenPosition? handIconJumpAnim;
    [Runtime] public TweenPosition? handIconTapAnim;

    /// <summary>The child "tutorialTriggers": parent of the trigger volumes.</summary>
    [Runtime] public SceneObject? tutorialTriggers;

    /// <summary>Slides the message board ("MessageBoxPanel") in (forward) and out (reverse).</summary>
    [Runtime] public TweenPosition? messageBoardTween;

    [Runtime] public Text? lblMessage;

    /// <summary>The controller created last, or none.</summary>
    public static TutorialController? instance;

    /// <summary>A fresh host has no tutorial running; the step table is fixed and stays.</summary>
    internal static void ResetStatics() => instance = null;

    /// <summary>A step has run and the runner has not yet left a trigger volume.</summary>
    [Runtime] public bool triggerLock;

    /// <summary>Step name to step number, 0 to 15.</summary>
    internal static Dictionary<string, int> StepNumbers
    {
        get
        {
            if (stepNumbers == null)
            {
                var table = new Dictionary<string, int>(Steps.Length, StringComparer.Ordinal);
                for (int i = 0; i < Steps.Length; i++) table[Steps[i].name] = i;
                stepNumbers = table;
            }
            return stepNumbers;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        var hub = GameGlobals.Instance;
        var messageBoxPanel = hub.IsAlive() ? hub!.messageBoxPanel : null;
        // Shown first: the hand sign, the board and its label are found by name, which sees active objects only.
        if (messageBoxPanel.IsAlive()) messageBoxPanel!.SetActive(true);
        if (hub.IsAlive() && hub!.tutorialPanel.IsAlive()) hub.tutorialPanel!.SetActive(true);

        handIcon = SceneObject.Find("sprHand");
        handIcon?.SetActive(false);

        var achievements = hub.IsAlive() ? hub!.achievements : null;
        if (achievements.IsAlive()) achievements!.scoresLock = true;

        tutorialTriggers = transform.Find("tutorialTriggers")?.sceneObject;

        messageBoardTween = SceneObject.Find("MessageBoxPanel")?.GetComponent<TweenPosition>();
        // The board starts out of view.
        messageBoardTween?.ResetToBeginning();

        lblMessage = SceneObject.Find("lblMessage")?.GetComponent<Text>();

        if (messageBoxPanel.IsAlive()) messageBoxPanel!.SetActive(false);

        if (handIcon != null)
        {
            handIconSwipeLRAnim = AddHandTween(handIcon, new Vector3(120f, 0f, 0f), new Vector3(-120f, 0f, 0f), 1f);
            handIconRollAnim = AddHandTween(handIcon, new Vector3(0f, 120f, 0f), new Vector3(0f, -120f, 0f), 1f);
            handIconJumpAnim = AddHandTween(handIcon, Vector3.Zero, new Vector3(0f, 90f, 0f), 1f);
            handIconTapAnim = AddHandTween(handIcon, Vector3.Zero, new Vector3(0f, -50f, 0f), 0.3f);
        }

        if (tutorialTriggers != null)
        {
            var node = tutorialTriggers.transform;
            for (int i = 0; i < node.childCount; i++)
            {
                var trigger = node.GetChild(i).GetComponent<TutorialTrigger>();
                if (trigger == null) continue;
                trigger.OnEnter += OnPlayerEnter;
                trigger.OnExit += OnPlayerExit;
            }
        }
    }

    /// <summary>A hand movement relative to the sign's parent, in unscaled time, waiting switched off.</summary>
    private static TweenPosition AddHandTween(SceneObject hand, Vector3 from, Vector3 to, float duration)
    {
        var tween = hand.AddComponent<TweenPosition>();
        tween.enabled = false;
        tween.from = from;
        tween.to = to;
        tween.duration = duration;
        tween.style = TalvoTweener.Style.Once;
        tween.method = TalvoTweener.Method.Linear;
        tween.ignoreTimeScale = true;
        return tween;
    }

    // --- steps -------------------------------------------------------------------------------------

    public void OnPlayerEnter(SceneObject self, Collider? collider)
    {
        if (triggerLock || !collider.IsAlive()) return;

        var hub = GameGlobals.Instance;
        if (hub.IsAlive() && hub!.messageBoxPanel.IsAlive()) hub.messageBoxPanel!.SetActive(true);

        if (collider!.sceneObject.name != "Player" || !hub.IsAlive() || !hub!.isInGamePlay()) return;

        if (StepNumbers.TryGetValue(self.name, out int number)) runStep(Steps[number], hub);
        triggerLock = true;
    }

    public void OnPlayerExit(SceneObject self, Collider? collider)
    {
        if (!collider.IsAlive() || collider!.sceneObject.name != "Player") return;
        var hub = GameGlobals.Instance;
        if (hub.IsAlive() && hub!.isInGamePlay()) triggerLock = false;
    }

    private void runStep(in Step step, GameGlobals hub)
    {
        switch (step.kind)
        {
            case StepKind.Hand:
                showHand(handTween(step.hand));
                playSound(hub, "UIWhistle");
                return;
            case StepKind.Praise:
                handIcon?.SetActive(false);
                break;
            case StepKind.Last:
                KeyValueStore.SetInt(StoredKeys.Tutorial, 1);
                if (hub.achievements.IsAlive()) hub.achievements!.scoresLock = false;
                break;
        }

        if (lblMessage.IsAlive()) lblMessage!.text = step.text ?? "";
        // No reset: a board that is shown stays shown, one that is sliding out slides back in.
        if (messageBoardTween.IsAlive()) messageBoardTween!.PlayForward();
        playSound(hub, step.sound);
        StartRoutine(messageHider());
    }

    private void showHand(TweenPosition? tween)
    {
        handIcon?.SetActive(true);
        if (!tween.IsAlive()) return;
        tween!.ResetToBeginning();
        tween.PlayForward();
    }

    private TweenPosition? handTween(HandMove move) => move switch
    {
        HandMove.SwipeLR => handIconSwipeLRAnim,
        HandMove.Roll => handIconRollAnim,
        HandMove.Jump => handIconJumpAnim,
        HandMove.Tap => handIconTapAnim,
        _ => null,
    };

    private static void playSound(GameGlobals hub, string sound)
    {
        if (hub.audioController.IsAlive()) hub.audioController!.playSound(sound, false);
    }

    // --- messages the runner asks for ----------------------------------------------------------------

    /// <summary>Shows <paramref name="msg"/> on the board after <paramref name="delay"/> seconds, silently; it slides out by itself.</summary>
    public void showMessage(string msg, float delay) => StartRoutine(msgJob(msg, delay));

    private IEnumerator msgJob(string msg, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (lblMessage.IsAlive()) lblMessage!.text = msg;
        if (messageBoardTween.IsAlive()) messageBoardTween!.PlayForward();
        StartRoutine(messageHider());
    }

    /// <summary>
    /// Slides the board out a while after a message. Each message has its own; an earlier one is not
    /// cancelled, so a quick second message is taken out with the first.
    /// </summary>
    private IEnumerator messageHider()
    {
        yield return MessageWait;
        if (messageBoardTween.IsAlive()) messageBoardTween!.PlayReverse();
    }

    public void hideMessagePanel()
    {
        if (messageBoardTween.IsAlive()) messageBoardTween!.PlayReverse();
    }

    /// <summary>The hand sign is hidden only by the praise steps.</summary>
    public void hideHand() { }
}
