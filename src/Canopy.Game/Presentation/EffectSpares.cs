using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// The copies of one effect template, kept to be shown again: a copy made here switches itself off
/// once it has played (its <see cref="EffetcController.recycle"/>) instead of going, and the next
/// <see cref="Take"/> switches a finished one on again where a new copy would have appeared.
/// </summary>
public sealed class EffectSpares
{
    private readonly List<SceneObject> _copies = new(4);

    public EffectSpares(SceneObject template) => this.template = template;

    public SceneObject template { get; }

    /// <summary>
    /// A copy standing at <paramref name="position"/>, just switched on as a fresh copy would be: a
    /// finished one when there is one, else a new one. With the first copy, spares are made up to
    /// <paramref name="ready"/> in all, switched off before anything is drawn.
    /// </summary>
    public SceneObject Take(Vector3 position, int ready = 1)
    {
        // The oldest finished copy first: the one that played last time plays again, the spares wait.
        for (int i = 0; i < _copies.Count; i++)
        {
            var spare = _copies[i];
            if (!spare.IsAlive()) { _copies.RemoveAt(i--); continue; }
            if (spare.activeSelf) continue;
            var t = spare.transform;
            t.SetPositionAndRotation(position, Quaternion.Identity);
            t.localScale = template.transform.localScale;
            spare.SetActive(true);
            return spare;
        }

        var copy = SceneObject.Instantiate(template, position, Quaternion.Identity);
        var fx = copy.GetComponent<EffetcController>();
        if (fx == null) return copy;   // an effect that cannot switch itself off is not kept
        fx.recycle = true;
        _copies.Add(copy);
        while (_copies.Count < ready)
        {
            var spare = SceneObject.Instantiate(template, position, Quaternion.Identity);
            spare.GetComponent<EffetcController>()!.recycle = true;
            spare.SetActive(false);
            spare.transform.SetParent(null, true);
            _copies.Add(spare);
        }
        return copy;
    }
}
