using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// An animated piece of scenery that follows its segment: switched on when the segment with its
/// <see cref="trackID"/> is laid, off when it is taken off; while on it keeps facing the runner.
/// </summary>
public class DecorAnimation : Behaviour
{
    /// <summary>Every decor animation ever created, in creation order; it only grows.</summary>
    public static readonly List<DecorAnimation> decorAnimations = new();

    /// <summary>The list only grows within a host: a fresh host starts it empty.</summary>
    internal static void ResetStatics() => decorAnimations.Clear();

    /// <summary>The segment's ID, compared without regard to letter case.</summary>
    public string trackID = "";
    public string animName = "";
    [Runtime] public Animator? animator;
    [Runtime] public SceneObject? player;
    [Runtime] public bool active;

    // No collider at or below the decor: which way it faces only shows on screen.
    [Runtime] private bool _lookOnly;

    protected override void OnCreate()
    {
        player = SceneObject.Find("Player");
        animator = GetComponent<Animator>();
        _lookOnly = GetComponentInChildren<Collider>(includeInactive: true) == null;
        if (animator != null) animator.enabled = false;
        decorAnimations.Add(this);
    }

    /// <summary>Switches every decor animation of one segment on or off.</summary>
    public static void activeTrackDecors(string trackID, bool active)
    {
        for (int i = 0; i < decorAnimations.Count; i++)
        {
            var decor = decorAnimations[i];
            if (!decor.IsAlive() || !decor.sceneObject.IsAlive()) continue;
            if (!string.Equals(decor.trackID, trackID, StringComparison.OrdinalIgnoreCase)) continue;
            if (active) decor.play();
            else decor.stop();
        }
    }

    public void play()
    {
        active = true;
        if (!animator.IsAlive()) return;
        animator!.enabled = true;
        // A random start keeps copies of the same decor from moving in step.
        if (sceneObject.activeInHierarchy) animator.Play(animName, 0, GameRandom.Range(0f, 3f));
    }

    public void stop()
    {
        active = false;
        if (animator.IsAlive()) animator!.enabled = false;
    }

    protected override void OnPhysicsStep()
    {
        if (!active || !player.IsAlive()) return;
        // With nothing drawn, a turn that only shows is not made at all.
        if (_lookOnly && !Application.isDrawing) return;
        transform.LookAt(player!.transform.position);
    }
}
