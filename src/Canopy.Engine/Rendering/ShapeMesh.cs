using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// A unit shape for drawing: its corners (position and normal, each corner once) and its
/// triangles as indices, two per quad. The faces are written as quads, and two quads that meet at a
/// corner with the same normal share it, so a round shape has about a third of the corners it
/// would have with four per quad while its triangles, and their order, stay the same (less those
/// that cover no pixel).
/// </summary>
public sealed class ShapeMesh
{
    public readonly Vector3[] positions;
    public readonly Vector3[] normals;
    public readonly ushort[] indices;

    private ShapeMesh(List<Vector3> p, List<Vector3> n)
    {
        quadCorners = p.Count;
        // The two triangles of a quad: a b c, then c d a. One with two corners at the same place
        // (at a pole, or the fourth corner of a quad that is a triangle) covers no pixel: left out.
        var triangles = new List<int>(p.Count / 4 * 6);
        for (int q = 0; q < p.Count; q += 4)
        {
            AddTriangle(q, q + 1, q + 2);
            AddTriangle(q + 2, q + 3, q);
        }
        // Corners are the same when position and normal are: the builder computes a shared corner the same way each time.
        var index = new Dictionary<(Vector3, Vector3), ushort>();
        var up = new List<Vector3>();
        var un = new List<Vector3>();
        indices = new ushort[triangles.Count];
        for (int i = 0; i < triangles.Count; i++)
        {
            int c = triangles[i];
            if (!index.TryGetValue((p[c], n[c]), out var k))
            {
                k = (ushort)up.Count;
                index.Add((p[c], n[c]), k);
                up.Add(p[c]);
                un.Add(n[c]);
            }
            indices[i] = k;
        }
        positions = up.ToArray();
        normals = un.ToArray();

        void AddTriangle(int a, int b, int c)
        {
            if (p[a] == p[b] || p[b] == p[c] || p[c] == p[a]) return;
            triangles.Add(a); triangles.Add(b); triangles.Add(c);
        }
    }

    public int vertexCount => positions.Length;
    public int indexCount => indices.Length;

    /// <summary>Corners the shape was written with, four a quad.</summary>
    public readonly int quadCorners;

    /// <summary>Every shape with as few faces as its look needs up close.</summary>
    public static ShapeMesh[] BuildAll() => BuildSet(detail: true);

    /// <summary>Every shape with fewer faces, for shapes that cover few pixels (far away, in the fog).</summary>
    public static ShapeMesh[] BuildCoarse() => BuildSet(detail: false);

    private static ShapeMesh[] BuildSet(bool detail)
    {
        var meshes = new ShapeMesh[PrimitiveShapes.Count];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = Build((PrimitiveShape)i, 1, detail);
        return meshes;
    }

    /// <summary>
    /// The flat-sided shapes again, their faces cut into strips along z: the world bends per vertex,
    /// so a long ground piece, wall or ramp needs vertices along its length to follow the curve.
    /// Shapes that are round already have them (null entries).
    /// </summary>
    public static ShapeMesh?[] BuildLong(int strips)
    {
        var meshes = new ShapeMesh?[PrimitiveShapes.Count];
        foreach (var shape in new[] { PrimitiveShape.Cube, PrimitiveShape.Plane, PrimitiveShape.Wedge })
            meshes[(int)shape] = Build(shape, strips, true);
        return meshes;
    }

    private static ShapeMesh Build(PrimitiveShape shape, int strips, bool detail)
    {
        var b = new Builder { strips = strips };
        switch (shape)
        {
            case PrimitiveShape.Cube: b.Box(); break;
            case PrimitiveShape.Sphere: b.Sphere(detail ? 12 : 7, detail ? 8 : 4); break;
            case PrimitiveShape.Cylinder: b.Cylinder(detail ? 12 : 6, 0.5f, 0.5f); break;
            case PrimitiveShape.Cone: b.Cylinder(detail ? 12 : 6, 0.5f, 0f); break;
            case PrimitiveShape.Plane: b.Plane(); break;
            case PrimitiveShape.Capsule: b.Capsule(detail ? 12 : 6, detail ? 3 : 2); break;
            case PrimitiveShape.Wedge: b.Wedge(); break;
            case PrimitiveShape.Torus: b.Torus(detail ? 14 : 10, detail ? 6 : 4, 0.35f, 0.15f); break;
        }
        return new ShapeMesh(b.p, b.n);
    }

    private sealed class Builder
    {
        public readonly List<Vector3> p = new();
        public readonly List<Vector3> n = new();

        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
        {
            p.Add(a); p.Add(b); p.Add(c); p.Add(d);
            n.Add(na); n.Add(nb); n.Add(nc); n.Add(nd);
        }

        public int strips = 1;

        /// <summary>A flat face; its normal points away from <paramref name="outward"/>'s opposite (the face's centre by default).</summary>
        private void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3? outward = null)
        {
            var normal = Vector3.Cross(c - a, b - a);
            if (normal.LengthSquared() < 1e-12f) normal = Vector3.Cross(d - a, c - a);
            normal = Vector3.Normalize(normal);
            var hint = outward ?? (a + b + c + d) * 0.25f;
            if (Vector3.Dot(normal, hint) < 0f) normal = -normal;
            // Cut along the pair of edges that runs furthest in z.
            bool alongAB = MathF.Abs(b.Z - a.Z) >= MathF.Abs(d.Z - a.Z);
            for (int i = 0; i < strips; i++)
            {
                float t0 = i / (float)strips, t1 = (i + 1) / (float)strips;
                if (alongAB)
                    Quad(Vector3.Lerp(a, b, t0), Vector3.Lerp(a, b, t1), Vector3.Lerp(d, c, t1), Vector3.Lerp(d, c, t0), normal, normal, normal, normal);
                else
                    Quad(Vector3.Lerp(a, d, t0), Vector3.Lerp(b, c, t0), Vector3.Lerp(b, c, t1), Vector3.Lerp(a, d, t1), normal, normal, normal, normal);
            }
        }

        public void Box()
        {
            const float h = 0.5f;
            Flat(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h));      // back (+z)
            Flat(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h));  // front (-z)
            Flat(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h));      // right (+x)
            Flat(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h));  // left (-x)
            Flat(new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h));      // top
            Flat(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h));  // bottom
        }

        public void Plane()
        {
            const float h = 0.5f;
            Flat(new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h), Vector3.UnitY);
        }

        public void Wedge()
        {
            const float h = 0.5f;
            Flat(new(-h, -h, -h), new(h, -h, -h), new(h, h, h), new(-h, h, h), new Vector3(0, 1, -1));   // slope, rising toward +z
            Flat(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h));       // back face
            Flat(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h));   // bottom
            Flat(new(h, -h, -h), new(h, -h, h), new(h, h, h), new(h, h, h));        // right side (triangle)
            Flat(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, h));    // left side (triangle)
        }

        /// <summary>Upright frustum from radius r0 at y = -0.5 to r1 at y = 0.5, with caps.</summary>
        public void Cylinder(int sides, float r0, float r1)
        {
            float slope = r0 - r1;   // the side's normal tilts up for a cone
            var lo = -Vector3.UnitY * 0.5f;
            var hi = Vector3.UnitY * 0.5f;
            for (int i = 0; i < sides; i++)
            {
                var d0 = Ring(i, sides);
                var d1 = Ring(i + 1, sides);
                var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
                var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
                Quad(d0 * r0 + lo, d1 * r0 + lo, d1 * r1 + hi, d0 * r1 + hi, n0, n1, n1, n0);
            }
            Cap(sides, r0, lo, -Vector3.UnitY);
            if (r1 > 0f) Cap(sides, r1, hi, Vector3.UnitY);
        }

        /// <summary>A flat polygon as a fan of quads from its first corner (two triangles each).</summary>
        private void Cap(int sides, float r, Vector3 centre, Vector3 normal)
        {
            var first = Ring(0, sides) * r + centre;
            for (int i = 1; i + 1 < sides; i += 2)
            {
                var b = Ring(i, sides) * r + centre;
                var c = Ring(i + 1, sides) * r + centre;
                var d = i + 2 < sides ? Ring(i + 2, sides) * r + centre : c;
                Quad(first, b, c, d, normal, normal, normal, normal);
            }
        }

        private static Vector3 Ring(int i, int sides)
        {
            float a = i * MathF.Tau / sides;
            return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }

        public void Sphere(int slices, int stacks) => Capsule(slices, stacks / 2, 0f, 0.5f);

        public void Capsule(int slices, int halfStacks) => Capsule(slices, halfStacks, 0.5f, 0.5f);

        /// <summary>Two hemispheres of radius r joined by a cylinder of half-height halfLength.</summary>
        private void Capsule(int slices, int halfStacks, float halfLength, float r)
        {
            int stacks = halfStacks * 2;
            for (int j = 0; j < stacks; j++)
            {
                // Latitudes from the south pole to the north pole; the upper half is lifted, the lower lowered.
                float t0 = -MathF.PI / 2 + j * MathF.PI / stacks;
                float t1 = -MathF.PI / 2 + (j + 1) * MathF.PI / stacks;
                float lift = j >= halfStacks ? halfLength : -halfLength;
                for (int i = 0; i < slices; i++)
                {
                    float a0 = i * MathF.Tau / slices, a1 = (i + 1) * MathF.Tau / slices;
                    var n00 = Dir(t0, a0); var n01 = Dir(t0, a1); var n11 = Dir(t1, a1); var n10 = Dir(t1, a0);
                    var l = new Vector3(0, lift, 0);
                    Quad(n00 * r + l, n10 * r + l, n11 * r + l, n01 * r + l, n00, n10, n11, n01);
                }
            }
            if (halfLength > 0f)
            {
                for (int i = 0; i < slices; i++)
                {
                    float a0 = i * MathF.Tau / slices, a1 = (i + 1) * MathF.Tau / slices;
                    var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                    var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                    var lo = new Vector3(0, -halfLength, 0);
                    var hi = new Vector3(0, halfLength, 0);
                    Quad(d0 * r + lo, d0 * r + hi, d1 * r + hi, d1 * r + lo, d0, d0, d1, d1);
                }
            }

            static Vector3 Dir(float lat, float lon) => new(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
        }

        public void Torus(int ring, int tube, float radius, float tubeRadius)
        {
            for (int i = 0; i < ring; i++)
            {
                float a0 = i * MathF.Tau / ring, a1 = (i + 1) * MathF.Tau / ring;
                for (int j = 0; j < tube; j++)
                {
                    float b0 = j * MathF.Tau / tube, b1 = (j + 1) * MathF.Tau / tube;
                    Quad(P(a0, b0), P(a1, b0), P(a1, b1), P(a0, b1), N(a0, b0), N(a1, b0), N(a1, b1), N(a0, b1));
                }
            }

            Vector3 N(float a, float b) => new(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(b), MathF.Sin(a) * MathF.Cos(b));
            Vector3 P(float a, float b) => new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius) + N(a, b) * tubeRadius;
        }
    }
}
