using System.Collections;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Sits beside an animator: bindings play a state by name, and the scene's finish listeners for that
/// animation are told once its clip has had time to play through.
/// </summary>
public sealed class AnimatorHelper : Behaviour
{
    /// <summary>Finish listeners for one animation, matched by its exact name.</summary>
    [Storable]
    public struct OnAnimationFinishDelegate
    {
        public string animationName;
        public EventList? onAnimationFinished;

        public OnAnimationFinishDelegate(string animationName, EventList? onAnimationFinished)
        {
            this.animationName = animationName;
            this.onAnimationFinished = onAnimationFinished;
        }
    }

    [Runtime] public Animator? animator;
    public OnAnimationFinishDelegate[] onAnimationFinished = Array.Empty<OnAnimationFinishDelegate>();

    protected override void OnCreate() => animator = GetComponent<Animator>();

    /// <summary>Plays the state with the animator's defaults for layer and start time.</summary>
    public void play(string animation)
    {
        if (!animator.IsAlive()) return;
        animator!.Play(animation);
        StartFinishWait(animation);
    }

    /// <summary>Rebinds the animator first, then plays like <see cref="play"/>.</summary>
    public void playRebind(string animation)
    {
        if (!animator.IsAlive()) return;
        animator!.Rebind();
        animator.Play(animation);
        StartFinishWait(animation);
    }

    // One wait per play, however many entries name the animation: the wait itself tells every one of
    // them, so a second entry must not make the first one's listeners run twice.
    private void StartFinishWait(string animation)
    {
        var entries = onAnimationFinished;
        if (entries == null) return;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].animationName != animation) continue;
            StartRoutine(WaitForAnimation(animation));
            return;
        }
    }

    private IEnumerator WaitForAnimation(string animation)
    {
        yield return new WaitForSeconds(ClipLength(animation));
        var entries = onAnimationFinished;
        if (entries == null) yield break;
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].animationName == animation) entries[i].onAnimationFinished?.Invoke();
    }

    /// <summary>The length of the last clip of the controller named like the animation, or 0.</summary>
    private float ClipLength(string animation)
    {
        var clips = animator.IsAlive() ? animator!.runtimeAnimatorController?.animationClips : null;
        if (clips == null) return 0f;
        float length = 0f;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].name == animation) length = clips[i].length;
        return length;
    }
}
