using System.Numerics;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>
/// Animates an effect's pieces over its short life: each child flies outward from the centre, rises
/// or falls, and shrinks away, so a handful of primitives reads as a puff, a sparkle or a burst.
/// </summary>
public sealed class EffectBurst : Behaviour
{
    public float lifetime = 0.5f;
    public float spread = 6f;
    public float rise = 2f;
    public float spin = 180f;
    public float startScale = 1f;
    public float endScale = 0.1f;
    public bool grow;

    [Runtime] private float _age;
    [Runtime] private Vector3[] _rest = Array.Empty<Vector3>();
    [Runtime] private Vector3[] _restScale = Array.Empty<Vector3>();
    [Runtime] private Quaternion[] _restRotation = Array.Empty<Quaternion>();

    protected override void OnEnable()
    {
        _age = 0f;
        int n = transform.childCount;
        if (_rest.Length != n)
        {
            _rest = new Vector3[n];
            _restScale = new Vector3[n];
            _restRotation = new Quaternion[n];
            for (int i = 0; i < n; i++)
            {
                _rest[i] = transform.GetChild(i).localPosition;
                _restScale[i] = transform.GetChild(i).localScale;
                _restRotation[i] = transform.GetChild(i).localRotation;
            }
            return;
        }
        // A reused effect starts again from the pose a fresh copy has.
        for (int i = 0; i < n; i++)
        {
            var child = transform.GetChild(i);
            child.localPosition = _rest[i];
            child.localScale = _restScale[i];
            child.localRotation = _restRotation[i];
        }
    }

    protected override void OnFrame()
    {
        _age += GameTime.deltaTime;
        float t = MathX.Clamp01(_age / MathF.Max(0.01f, lifetime));
        float ease = 1f - (1f - t) * (1f - t);
        float scale = grow ? MathX.LerpUnclamped(endScale, startScale, ease) : MathX.LerpUnclamped(startScale, endScale, ease);
        for (int i = 0; i < _rest.Length && i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            var dir = _rest[i].LengthSquared() > 1e-6f ? Vector3.Normalize(_rest[i]) : Vector3.UnitY;
            child.localPosition = _rest[i] + dir * spread * ease + new Vector3(0, rise * ease, 0);
            child.localScale = _restScale[i] * scale;
            if (spin != 0f) child.localRotation = MathX.Euler(0, spin * _age + i * 40f, spin * 0.5f * _age);
        }
    }
}
