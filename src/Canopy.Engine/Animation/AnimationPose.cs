using System.Numerics;

namespace Canopy.Engine;

/// <summary>Offsets from the rest pose for every part an animator drives; buffers are sized once at bind time.</summary>
internal sealed class AnimationPose
{
    public Vector3[] position;
    public Quaternion[] rotation;
    public Vector3[] scale;

    public AnimationPose(int parts)
    {
        position = new Vector3[parts];
        rotation = new Quaternion[parts];
        scale = new Vector3[parts];
        SetRest();
    }

    public int count => position.Length;

    public void SetRest()
    {
        Array.Clear(position);
        Array.Fill(rotation, Quaternion.Identity);
        Array.Fill(scale, Vector3.One);
    }

    public void CopyFrom(AnimationPose other)
    {
        Array.Copy(other.position, position, position.Length);
        Array.Copy(other.rotation, rotation, rotation.Length);
        Array.Copy(other.scale, scale, scale.Length);
    }

    /// <summary>This pose becomes the blend of <paramref name="from"/> and <paramref name="to"/> at weight 0..1 of <paramref name="to"/>.</summary>
    public void Blend(AnimationPose from, AnimationPose to, float weight)
    {
        for (int i = 0; i < position.Length; i++)
        {
            position[i] = Vector3.Lerp(from.position[i], to.position[i], weight);
            rotation[i] = Quaternion.Slerp(from.rotation[i], to.rotation[i], weight);
            scale[i] = Vector3.Lerp(from.scale[i], to.scale[i], weight);
        }
    }
}
