/*
 * Serialises a SceneObject tree by walking it depth first. Write starts WriteObject at the root;
 * that method writes one object, hands each component to WriteComponent and then calls itself for
 * the children. The root and the reference string travel unchanged through the walk, because Path
 * needs both to turn a link between objects into text. All output goes through one JsonWriter per
 * call, whose ToString flushes the buffer and tidies the number lists. Anything that cannot be
 * expressed throws, so a caller gets the complete text or none.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Writes an object tree built by <see cref="HandRig"/> or <see cref="TargetModels"/> as scene data, so
/// that level files can carry the same hand and targets as the code does. Only what those builders
/// use is written: transforms, named meshes, materials and controllers by id, bodies, colliders,
/// joints with their drives, finger poses, particle systems and flags. References inside the tree are
/// written as paths below <c>#reference</c>, the id the tree's root will have in the file.
/// </summary>
public static partial class ArtSceneData
{
    /// <summary>The tree under <paramref name="root"/> as one scene-data object (JSON text).</summary>
    public static string Write(SceneObject root, string reference, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentException.ThrowIfNullOrEmpty(reference);
        var writer = new JsonWriter();
        // The root goes in twice: first as the object to write, which changes with each recursion,
        // then as the fixed anchor for paths.
        WriteObject(writer, root, root, reference, id);
        return writer.ToString();
    }

    /// <summary>A template file holding the tree, with the root's id set to <paramref name="id"/>.</summary>
    public static string WriteTemplate(SceneObject root, string id, string comment)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentException.ThrowIfNullOrEmpty(id);
        // The id serves as the reference too, so a link such as "#hand/Base" starts at the very id
        // this template gives its root.
        var body = Write(root, id, id);
        var text = new StringBuilder();
        foreach (var line in comment.Split('\n'))
        {
            // TrimEnd also removes the carriage return left when the comment has Windows line
            // ends. Plain JSON has no comments, so the file needs a reader that accepts lines
            // starting with two slashes.
            text.Append("// ").Append(line.TrimEnd()).Append('\n');
        }

        text.Append("{\"template\": ").Append(body).Append("}\n");
        return text.ToString();
    }

    private static void WriteObject(JsonWriter json, SceneObject sceneObject, SceneObject root, string reference, string? id)
    {
        var transform = sceneObject.Transform;
        var isRoot = ReferenceEquals(sceneObject, root);
        json.Open();
        if (id is not null)
        {
            json.Field("id", id);
        }

        json.Field("name", sceneObject.Name);
        // The root's own position, rotation and scale are dropped, so whoever places the tree in a
        // level decides them. Its name and active flag are still written.
        if (!isRoot)
        {
            // Values equal to the default are left out. The test is exact and comes before
            // rounding, so an offset of 0.00001 is still written, as 0.
            if (transform.LocalPosition != Vector3.Zero)
            {
                json.Field("position", transform.LocalPosition);
            }

            if (transform.LocalRotation != Quaternion.Identity)
            {
                json.Field("rotation", transform.LocalEulerAngles);
            }

            if (transform.LocalScale != Vector3.One)
            {
                json.Field("scale", transform.LocalScale);
            }
        }

        if (!sceneObject.ActiveSelf)
        {
            json.Field("active", false);
        }

        var components = sceneObject.Components.ToList();
        if (components.Count > 0)
        {
            json.Key("components");
            json.OpenList();
            foreach (var component in components)
            {
                WriteComponent(json, component, root, reference);
            }

            json.CloseList();
        }

        if (transform.Children.Count > 0)
        {
            json.Key("children");
            json.OpenList();
            foreach (var child in transform.Children)
            {
                // Passing null keeps ids off the descendants; they are reached by name path from
                // the root instead.
                WriteObject(json, child.SceneObject, root, reference, null);
            }

            json.CloseList();
        }

        json.Close();
    }

    /// <summary>
    /// Each supported component type has its own case listing the members to write. A member that
    /// is added to a component but not here is silently missing from the data, whereas an unknown
    /// component type throws.
    /// </summary>
    private static void WriteComponent(JsonWriter json, Component component, SceneObject root, string reference)
    {
        json.Open();
        json.Field("type", component.GetType().Name);
        // Cases are tried from top to bottom, so a type derived from another listed type has to
        // stand before it.
        switch (component)
        {
            case MeshFilter filter:
                json.Field("MeshName", filter.MeshName ?? throw Unnamed(component));
                break;
            case SkinnedMeshRenderer skinned:
                json.Field("MeshName", skinned.MeshName ?? throw Unnamed(component));
                Materials(json, skinned);
                break;
            case MeshRenderer renderer:
                Materials(json, renderer);
                break;
            case Animator animator:
                json.Field("controller", "@" + ControllerId(animator.Controller));
                break;
            case Rigidbody body:
                json.Field("Mass", body.Mass);
                json.Field("Drag", body.Drag);
                json.Field("AngularDrag", body.AngularDrag);
                json.Field("UseGravity", body.UseGravity);
                json.Field("IsKinematic", body.IsKinematic);
                break;
            case BoxCollider box:
                json.Field("Size", box.Size);
                json.Field("Center", box.Center);
                Trigger(json, box);
                break;
            case SphereCollider sphere:
                json.Field("Radius", sphere.Radius);
                json.Field("Center", sphere.Center);
                Trigger(json, sphere);
                break;
            case CapsuleCollider capsule:
                json.Field("Radius", capsule.Radius);
                json.Field("Height", capsule.Height);
                json.Field("Center", capsule.Center);
                Trigger(json, capsule);
                break;
            case ConfigurableJoint joint:
                // A joint without a connected body is refused, because Path throws on null. The
                // same holds for a finger without a pose below.
                json.Field("ConnectedBody", Path(joint.ConnectedBody?.SceneObject, root, reference));
                Drive(json, "XDrive", joint.XDrive);
                Drive(json, "YDrive", joint.YDrive);
                Drive(json, "ZDrive", joint.ZDrive);
                Drive(json, "AngularXDrive", joint.AngularXDrive);
                Drive(json, "AngularYZDrive", joint.AngularYZDrive);
                break;
            case FingerPose finger:
                json.Field("pose", Path(finger.pose?.SceneObject, root, reference));
                break;
            case FlagWave flag:
                json.Field("speed", flag.speed);
                break;
            case ParticleSystem particles:
                Particles(json, particles);
                break;
            default:
                throw new NotSupportedException($"{component} cannot be written as art scene data.");
        }

        json.Close();
    }

    /// <summary>
    /// Relies on each material's Name being its asset id, which GameArt.Register sees to. The order
    /// of the list is kept.
    /// </summary>
    private static void Materials(JsonWriter json, Renderer renderer)
    {
        json.Key("SharedMaterials");
        json.OpenList();
        foreach (var material in renderer.SharedMaterials)
        {
            json.Item("@" + material.Name);
        }

        json.CloseList();
    }

    /// <summary>
    /// Written only when true, so a collider without the field is a solid one.
    /// </summary>
    private static void Trigger(JsonWriter json, Collider collider)
    {
        if (collider.IsTrigger)
        {
            json.Field("IsTrigger", true);
        }
    }

    /// <summary>
    /// Carries just the spring and the damper of the drive, as a nested object under the joint's
    /// member name.
    /// </summary>
    private static void Drive(JsonWriter json, string name, JointDrive drive)
    {
        json.Key(name);
        json.Open();
        json.Field("PositionSpring", drive.PositionSpring);
        json.Field("PositionDamper", drive.PositionDamper);
        json.Close();
    }

    /// <summary>
    /// Unlike the transforms, these settings are written even when they hold default values. The
    /// shape goes out as its enum name, so renaming an enum member changes the data.
    /// </summary>
    private static void Particles(JsonWriter json, ParticleSystem p)
    {
        json.Field("Duration", p.Duration);
        json.Field("Looping", p.Looping);
        json.Field("EmissionRate", p.EmissionRate);
        json.Field("BurstCount", p.BurstCount);
        json.Field("StartLifetime", p.StartLifetime);
        json.Field("StartSpeed", p.StartSpeed);
        json.Field("SpeedVariation", p.SpeedVariation);
        json.Field("StartSize", p.StartSize);
        json.Field("SizeVariation", p.SizeVariation);
        json.Field("StartColor", p.StartColor);
        json.Field("EndColor", p.EndColor);
        json.Field("EndSizeFactor", p.EndSizeFactor);
        json.Field("GravityModifier", p.GravityModifier);
        json.Field("Drag", p.Drag);
        json.Field("Shape", p.Shape.ToString());
        json.Field("ShapeRadius", p.ShapeRadius);
        json.Field("ConeAngle", p.ConeAngle);
        json.Field("WorldSpace", p.WorldSpace);
        json.Field("Additive", p.Additive);
    }

    /// <summary>
    /// Maps the controller's own name to its resource id by exact, case-sensitive match. A missing
    /// controller gives a null name and ends in the throwing arm too.
    /// </summary>
    private static string ControllerId(AnimatorController? controller) => controller?.Name switch
    {
        "Hand" => GameArt.HandController,
        "Fly" => GameArt.FlyController,
        "Person" => GameArt.PersonController,
        _ => throw new NotSupportedException($"The controller '{controller?.Name}' is not one of the art's."),
    };

    /// <summary>
    /// Climbs from the target to the root collecting names, then reverses them. With reference
    /// "hand", a target Tip under Base under the root collects Tip, Base and gives
    /// "#hand/Base/Tip"; the root itself gives "#hand". Names are the only key, so siblings need
    /// different names for a path to single one out.
    /// </summary>
    private static string Path(SceneObject? target, SceneObject root, string reference)
    {
        if (target is null)
        {
            throw new InvalidOperationException("A reference in an art tree points at nothing.");
        }

        var names = new List<string>();
        // Running out of parents before meeting the root means that the target belongs to another
        // tree, which no path below the reference could express.
        for (var t = target.Transform; !ReferenceEquals(t, root.Transform); t = t.Parent ?? throw new InvalidOperationException($"'{target.Name}' is outside the tree of '{root.Name}'."))
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return names.Count == 0 ? "#" + reference : "#" + reference + "/" + string.Join('/', names);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in a "?? throw"
    /// expression.
    /// </summary>
    private static InvalidOperationException Unnamed(Component component) => new($"{component} draws a mesh that has no name; art trees use named meshes.");

    /// <summary>Writes through the platform's JSON writer, indented, with numbers rounded to what an editor would show.</summary>
    private sealed partial class JsonWriter
    {
        private readonly MemoryStream stream = new();
        /// <summary>
        /// Checks structure as it writes: an unmatched Close, or a value inside an object without a
        /// Key first, throws InvalidOperationException.
        /// </summary>
        private readonly Utf8JsonWriter writer;

        public JsonWriter()
        {
            writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        }

        public void Open() => writer.WriteStartObject();

        public void Close() => writer.WriteEndObject();

        public void OpenList() => writer.WriteStartArray();

        public void CloseList() => writer.WriteEndArray();

        public void Key(string name) => writer.WritePropertyName(name);

        public void Field(string name, string value) => writer.WriteString(name, value);

        public void Field(string name, bool value) => writer.WriteBoolean(name, value);

        /// <summary>
        /// NaN and infinity pass through Round unchanged and are then rejected by Utf8JsonWriter
        /// with an ArgumentException, as JSON has no form for them.
        /// </summary>
        public void Field(string name, float value) => writer.WriteNumber(name, Round(value));

        public void Field(string name, int value) => writer.WriteNumber(name, value);

        public void Field(string name, Vector3 value) => Numbers(name, value.X, value.Y, value.Z);

        public void Field(string name, Color value) => Numbers(name, value.R, value.G, value.B, value.A);

        public void Item(string value) => writer.WriteStringValue(value);

        public override string ToString()
        {
            // The writer holds text in its own buffer until flushed; without this the stream would
            // lack the end of the document.
            writer.Flush();

            // Vectors and colours read best on one line, as people write them.
            return NumberList().Replace(Encoding.UTF8.GetString(stream.ToArray()), static match =>
                "[" + string.Join(", ", match.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries)) + "]");
        }

        /// <summary>
        /// Matches a bracketed list of one or more numbers and nothing else, so lists of objects or
        /// strings keep their indented layout. Group 1 is the content without the brackets; a list
        /// of 0, 0.5 and -1 spread over five lines becomes "[0, 0.5, -1]".
        /// </summary>
        [GeneratedRegex(@"\[\s*(-?[0-9.E+-]+(?:\s*,\s*-?[0-9.E+-]+)*)\s*\]")]
        private static partial Regex NumberList();

        /// <summary>
        /// Works in double so that the float 0.1, which widens to 0.100000001..., is written as
        /// 0.1.
        /// </summary>
        private static double Round(float value)
        {
            var rounded = Math.Round((double)value, 4);
            // Rounding -0.00001 gives negative zero, which would be written as "-0". It compares
            // equal to 0, so this line swaps it for plain zero.
            return rounded == 0 ? 0 : rounded;
        }

        private void Numbers(string name, params ReadOnlySpan<float> values)
        {
            writer.WriteStartArray(name);
            foreach (var value in values)
            {
                writer.WriteNumberValue(Round(value));
            }

            writer.WriteEndArray();
        }
    }
}
