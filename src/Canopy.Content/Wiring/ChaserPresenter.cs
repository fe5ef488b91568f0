using System.Collections;
using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Shows the chasers for the chase mode's lists: they rush in from behind, keep close while the chase
/// lasts, and fall back and vanish when it ends.
/// </summary>
public sealed class ChaserPresenter : Behaviour
{
    public SceneObject[] chasers = Array.Empty<SceneObject>();
    public float farBehind = -45f;
    public float rushTime = 0.7f;

    [Runtime] private Vector3[] _closePositions = Array.Empty<Vector3>();
    [Runtime] private Routine? _move;

    protected override void OnCreate()
    {
        _closePositions = new Vector3[chasers.Length];
        for (int i = 0; i < chasers.Length; i++) _closePositions[i] = chasers[i].transform.localPosition;
        putAway();
    }

    /// <summary>The chase begins: the chasers rush in behind the runner.</summary>
    public void comeClose()
    {
        for (int i = 0; i < chasers.Length; i++)
        {
            chasers[i].SetActive(true);
            chasers[i].GetComponent<Animator>()?.Play("run", 0, 0f);
        }
        Restart(Slide(farBehind, 0f, rushTime, hideWhenDone: false));
    }

    /// <summary>The chase is over: the chasers drop back, then the chase mode puts them away.</summary>
    public void leave() => Restart(Slide(0f, farBehind, rushTime * 2f, hideWhenDone: true));

    /// <summary>Hides the chasers at once.</summary>
    public void putAway()
    {
        if (_move != null) StopRoutine(_move);
        _move = null;
        for (int i = 0; i < chasers.Length; i++)
        {
            chasers[i].transform.localPosition = _closePositions.Length > i ? _closePositions[i] : Vector3.Zero;
            chasers[i].SetActive(false);
        }
    }

    /// <summary>The chasers celebrate (the cheering state after a run).</summary>
    public void cheer()
    {
        for (int i = 0; i < chasers.Length; i++)
        {
            chasers[i].SetActive(true);
            chasers[i].transform.localPosition = _closePositions[i] + new Vector3(0, 0, 4f);
            chasers[i].GetComponent<Animator>()?.CrossFade("cheer", 0.2f);
        }
    }

    private void Restart(IEnumerator routine)
    {
        if (_move != null) StopRoutine(_move);
        _move = sceneObject.activeInHierarchy ? StartRoutine(routine) : null;
    }

    private IEnumerator Slide(float fromOffset, float toOffset, float seconds, bool hideWhenDone)
    {
        float t = 0f;
        while (t < seconds)
        {
            t += GameTime.deltaTime;
            float k = MathX.SmoothStep(0f, 1f, t / seconds);
            float offset = MathX.LerpUnclamped(fromOffset, toOffset, k);
            for (int i = 0; i < chasers.Length; i++)
                chasers[i].transform.localPosition = _closePositions[i] + new Vector3(0, 0, offset);
            yield return null;
        }
        _move = null;
        if (hideWhenDone)
        {
            var chase = CriticalModeController.Instance;
            if (chase.IsAlive()) chase!.HideVillains();
            else putAway();
        }
    }
}
