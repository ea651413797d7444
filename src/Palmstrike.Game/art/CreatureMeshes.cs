/*
 * Models the fly and the person as separate named meshes, each put together from simple shapes in
 * an ArtMeshBuilder. At places the shapes that follow it, Slot chooses the material slot they
 * belong to, and Build closes the mesh under its name. Both creatures face −Z. GameArt runs these
 * methods in parallel, which works because each has its own builder and they share only constants
 * and a read-only colour.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;

/// <summary>The two living targets: a big-eyed fly and a cartoon person.</summary>
internal static class CreatureMeshes
{
    /// <summary>
    /// Equals the top of the shirt in PersonBody, 0.5 + 0.75. The shirt profile does not use this
    /// constant, so the two have to be changed together.
    /// </summary>
    public const float PersonNeck = 1.25f;

    private static readonly Color Dark = new(0.28f, 0.28f, 0.32f);

    public static Mesh FlyBody()
    {
        var builder = new ArtMeshBuilder();
        // The stripes repeat every 2π / 38, about 0.165, which puts roughly three along the 0.52
        // long abdomen. The threshold of 0.2 makes the grey bands a little narrower than the white
        // ones.
        builder.Ellipsoid(new Vector3(0.2f, 0.18f, 0.22f), 24, 14);

        // The abdomen behind, banded.
        builder.At(0, -0.02f, 0.3f).Ellipsoid(new Vector3(0.17f, 0.15f, 0.26f), 32, 14, static p => MathF.Sin(p.Z * 38) > 0.2f ? new Color(0.55f, 0.55f, 0.6f) : Color.White);

        // Six bent legs, three a side, knees up.
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < 3; i++)
            {
                var z = -0.1f + (i * 0.12f);
                var hip = new Vector3(side * 0.1f, -0.12f, z);
                // The factor (i - 1) is -1, 0 and 1, so the legs splay: the front foot lands at z
                // -0.2, the middle one stays at 0.02 and the rear one reaches 0.24.
                var knee = new Vector3(side * 0.22f, -0.1f, z + ((i - 1) * 0.06f));
                var foot = new Vector3(side * 0.25f, -0.25f, z + ((i - 1) * 0.1f));
                // Goes back to the origin because the points are in body coordinates and the
                // previous foot moved the placement. The two extra midpoints bow the leg slightly
                // between its joints.
                builder.At(Vector3.Zero).Tube([hip, Vector3.Lerp(hip, knee, 0.5f) + new Vector3(0, 0.02f, 0), knee, Vector3.Lerp(knee, foot, 0.5f) + new Vector3(side * 0.01f, 0, 0), foot], t => float.Lerp(0.022f, 0.013f, t), 8, shade: static _ => Dark);
                builder.At(foot).Sphere(0.02f, 6, 4, static _ => Dark);
            }
        }

        return builder.Build("fly.body");
    }

    public static Mesh FlyHead()
    {
        var builder = new ArtMeshBuilder();
        builder.Sphere(0.15f, 20, 12);

        // A stubby proboscis.
        builder.At(0, -0.08f, -0.12f).Tube([Vector3.Zero, new Vector3(0, -0.06f, -0.04f)], 0.03f, 10, shade: static _ => Dark);

        // Slot 1: huge shiny eyes, each with a white glint.
        builder.Slot(1);
        for (var side = -1; side <= 1; side += 2)
        {
            // One direction, up, to −X and forward, serves both eyes, so the glints match instead
            // of mirroring. A dot product above 0.9 covers about 26 degrees around it.
            var glint = new Vector3(-0.35f, 0.55f, -0.75f);
            builder.At(new Vector3(side * 0.11f, 0.04f, -0.06f)).Ellipsoid(new Vector3(0.11f, 0.13f, 0.11f), 28, 18, p =>
                Vector3.Dot(Vector3.Normalize(p), Vector3.Normalize(glint)) > 0.9f ? Color.White : new Color(0.9f, 0.16f, 0.12f));
        }

        return builder.Build("fly.head");
    }

    public static Mesh FlyWing()
    {
        var builder = new ArtMeshBuilder();
        // u runs round the outline and v scales it from the root point to the edge. At u = 0.25
        // the angle is π/2, so x is 0.25 and the half width 0.16 × 0.8 = 0.128; at u = 0.5 the
        // outline closes to the tip at x = 0.5. The shade darkens thin lines across the wing at
        // multiples of π / 40, and x > 0.05 leaves out the one at the root.
        builder.TwoSided(20, 4, static (u, v) =>
        {
            // A teardrop from the root at the origin out along +X.
            var angle = u * 2 * MathF.PI;
            var reach = 0.5f;
            var x = (1 - MathF.Cos(angle)) / 2 * reach;
            var width = 0.16f * MathF.Sin(angle) * (0.6f + (0.4f * (x / reach)));
            var p = new Vector3(x, 0, width) * v;
            return (p, Vector3.UnitY);
        }, 0.004f, static p => p.X > 0.05f && MathF.Abs(MathF.Sin(p.X * 40)) < 0.12f ? new Color(0.7f, 0.75f, 0.8f) : Color.White);
        return builder.Build("fly.wing");
    }

    public static Mesh PersonBody()
    {
        var builder = new ArtMeshBuilder();

        // Slot 0: a pear-shaped shirt with a collar.
        builder.At(0, 0.5f, 0).Revolve(
            [
                new Vector2(0, 0.75f), new Vector2(0.1f, 0.75f), new Vector2(0.2f, 0.72f), new Vector2(0.32f, 0.64f), new Vector2(0.38f, 0.5f),
                new Vector2(0.4f, 0.3f), new Vector2(0.42f, 0.1f), new Vector2(0.42f, 0), new Vector2(0.3f, -0.04f), new Vector2(0, -0.05f),
            ],
            28);
        builder.At(0, PersonNeck - 0.04f, 0).Revolve([new Vector2(0.1f, 0.06f), new Vector2(0.14f, 0.03f), new Vector2(0.15f, 0), new Vector2(0.16f, -0.04f)], 20);

        // Slot 1: trousers.
        builder.Slot(1);
        foreach (var side in new[] { -0.17f, 0.17f })
        {
            // The legs start at 0.04 and run up into the shirt, whose lowest point is 0.45, so no
            // gap shows at the waist.
            builder.At(side, 0.04f, 0).Capsule(0.52f, 0.13f, 0.16f, 16, 5);
        }

        // Slot 2: big round shoes.
        builder.Slot(2);
        foreach (var side in new[] { -0.17f, 0.17f })
        {
            builder.At(side, 0.06f, -0.06f).Ellipsoid(new Vector3(0.14f, 0.09f, 0.22f), 18, 10);
        }

        return builder.Build("person.body");
    }

    public static Mesh PersonHead()
    {
        var builder = new ArtMeshBuilder();
        builder.Ellipsoid(new Vector3(0.36f, 0.38f, 0.34f), 30, 18);
        foreach (var side in new[] { -1f, 1f })
        {
            // Ears, centred just inside the head's side radius of 0.36 so that they stick out by
            // about 0.05.
            builder.At(side * 0.35f, 0, 0.02f).Ellipsoid(new Vector3(0.06f, 0.1f, 0.07f), 12, 8);
        }

        // Slot 1: a tuft of hair over the crown, leaning forward.
        builder.Slot(1).At(0, 0.2f, 0.04f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f));
        builder.Ellipsoid(new Vector3(0.37f, 0.22f, 0.33f), 28, 14);
        builder.At(0.05f, 0.4f, -0.1f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f)).Ellipsoid(new Vector3(0.08f, 0.16f, 0.08f), 12, 8);

        // Slot 2: a wide smile on the front.
        builder.Slot(2).At(Vector3.Zero);
        var smile = new List<Vector3>();
        for (var i = 0; i <= 12; i++)
        {
            // Points on the face's own curve, so the smile lies on the skin as the head turns.
            var x = float.Lerp(-0.15f, 0.15f, i / 12f);
            // The cosine is 1 in the middle and 0 at both ends, so the mouth is lowest at -0.2 and
            // its corners rise to -0.15.
            var y = -0.15f - (0.05f * MathF.Cos(x / 0.15f * MathF.PI / 2));
            // Solves the head's ellipsoid for z; 0.36, 0.38 and 0.34 must stay equal to the head's
            // radii above. In the middle depth is about 0.72, giving z near -0.28. The 0.01 sinks
            // the line slightly into the skin, and Max keeps the square root from giving NaN if
            // the mouth is ever drawn beyond the head's outline.
            var depth = 1 - (x * x / (0.36f * 0.36f)) - (y * y / (0.38f * 0.38f));
            smile.Add(new Vector3(x, y, (-0.34f * MathF.Sqrt(MathF.Max(depth, 0))) + 0.01f));
        }

        builder.Tube(smile, 0.022f, 8);
        return builder.Build("person.head");
    }

    public static Mesh PersonEye()
    {
        var builder = new ArtMeshBuilder();
        builder.Ellipsoid(new Vector3(0.075f, 0.095f, 0.05f), 24, 14, static p =>
        {
            // Scales the point so that the eye's outline has length 1, with the centre moved down
            // by 0.01. Front points within 0.6 form the dark pupil; those within 0.2 and above y =
            // 0 become its white glint.
            var front = new Vector2(p.X / 0.075f, (p.Y + 0.01f) / 0.095f);
            return p.Z < 0 && front.Length() < 0.6f ? (front.Length() < 0.2f && p.Y > 0 ? Color.White : new Color(0.1f, 0.1f, 0.14f)) : Color.White;
        });
        return builder.Build("person.eye");
    }

    public static Mesh PersonNose()
    {
        var builder = new ArtMeshBuilder();
        builder.Ellipsoid(new Vector3(0.07f, 0.06f, 0.07f), 16, 10);
        return builder.Build("person.nose");
    }

    /// <summary>An arm hanging from the shoulder at the origin: sleeve, then a round hand.</summary>
    public static Mesh PersonArm()
    {
        var builder = new ArtMeshBuilder();
        // The sleeve starts at -0.5 and is 0.55 long, so it ends slightly above the shoulder and
        // overlaps the body there.
        builder.At(0, -0.5f, 0).Capsule(0.55f, 0.08f, 0.1f, 14, 5);
        builder.Slot(1).At(0, -0.54f, 0).Ellipsoid(new Vector3(0.09f, 0.1f, 0.07f), 14, 8);
        return builder.Build("person.arm");
    }

    public static Mesh PersonBlush()
    {
        var builder = new ArtMeshBuilder();
        builder.Ellipsoid(new Vector3(0.1f, 0.065f, 0.02f), 14, 8);
        return builder.Build("person.blush");
    }
}
