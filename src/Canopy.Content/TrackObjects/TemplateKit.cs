using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>The parts every track object template shares: its root with the <see cref="TrackObject"/>, and its colliders from the catalog.</summary>
internal static class TemplateKit
{
    /// <summary>A template named after its type, carrying the type, group and ID of its catalog entry.</summary>
    public static SceneObject Root(TrackObjectFootprint f)
    {
        var root = SceneObject.CreateTemplate(f.type.ToString());
        var t = root.AddComponent<TrackObject>();
        t.ID = f.ID;
        t.objectType = f.type;
        t.objectGroup = f.group;
        t.placeHolder = false;
        return root;
    }

    /// <summary>
    /// Puts one box collider per catalog box on its holder child (made at the holder's parent's origin
    /// when the model has not made it yet), tagged by the box's role.
    /// </summary>
    public static void AddColliders(SceneObject root, TrackObjectFootprint f)
    {
        for (int i = 0; i < f.boxes.Count; i++)
        {
            var box = f.boxes[i];
            var holder = Holder(root, box.path);
            if (box.pitch != 0f) holder.transform.localRotation = box.rotation;
            holder.tag = box.tag;
            var collider = holder.AddComponent<BoxCollider>();
            collider.isTrigger = box.isTrigger;
            collider.center = box.colliderCenter;
            collider.size = box.size;
        }
    }

    /// <summary>
    /// The child at a slash-separated path. A missing one is made at the root's origin and turned like
    /// the root, even below a turned part (the enemy's model faces the runner), so that its box lies
    /// in the template as the catalog gives it.
    /// </summary>
    public static SceneObject Holder(SceneObject root, string path)
    {
        var at = root;
        foreach (var name in path.Split('/'))
        {
            var child = at.transform.Find(name);
            if (child != null)
            {
                at = child.sceneObject;
                continue;
            }
            at = SceneObject.CreateChild(at, name);
            at.transform.SetPositionAndRotation(root.transform.position, root.transform.rotation);
        }
        return at;
    }
}
