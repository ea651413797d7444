using System.Numerics;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

/// <summary>
/// The cartoon hand as an articulated body. The animator on <see cref="Root"/> poses empty stand-ins
/// under "Pose" and swings the "Wrist"; the palm is a kinematic body carried by the wrist, and every
/// finger segment is a light body held to the palm (or to the segment below) by a spring joint whose
/// target follows its stand-in. The two charge effects hang under the palm, switched off.
/// </summary>
public sealed class HandRig
{
    public const float DefaultMass = 0.1f;
    public const float DefaultLinearSpring = 400f;
    public const float DefaultLinearDamper = 6f;
    public const float DefaultAngularSpring = 30f;
    public const float DefaultAngularDamper = 0.6f;

    private HandRig(SceneObject root, Animator animator, SceneObject palm, IReadOnlyList<SceneObject> fingers, ParticleSystem normalFX, ParticleSystem fullChargeFX)
    {
        Root = root;
        Animator = animator;
        Palm = palm;
        Fingers = fingers;
        NormalFX = normalFX;
        FullChargeFX = fullChargeFX;
    }

    public SceneObject Root { get; }

    public Animator Animator { get; }

    public SceneObject Palm { get; }

    /// <summary>The first segment of each finger, thumb first; each has its tip as a child.</summary>
    public IReadOnlyList<SceneObject> Fingers { get; }

    /// <summary>Glow and sparks while charging.</summary>
    public ParticleSystem NormalFX { get; }

    /// <summary>The burst at full charge.</summary>
    public ParticleSystem FullChargeFX { get; }

    /// <summary>Builds the hand under <paramref name="parent"/> (at its origin); call <see cref="GameArt.Register"/> on the engine first.</summary>
    public static HandRig Build(Scene scene, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using var build = scene.BeginBuild();
        var root = scene.CreateObject("HandModel", parent);
        scene.Engine.Assets.TryGetAny(GameArt.HandController, out var controller);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller as AnimatorController
            ?? throw new InvalidOperationException($"The hand's controller '{GameArt.HandController}' is not registered; call GameArt.Register first.");

        var wrist = scene.CreateObject("Wrist", root);
        var palm = TargetModels.Shape(scene, "Palm", wrist, "hand.palm", "mat.skin");
        var palmBody = palm.AddComponent<Rigidbody>();
        palmBody.IsKinematic = true;
        palmBody.UseGravity = false;
        palmBody.Mass = DefaultMass;
        var palmShape = palm.AddComponent<BoxCollider>();
        palmShape.Size = new Vector3(HandMeshes.PalmWidth, HandMeshes.PalmHeight, HandMeshes.PalmThickness);
        palmShape.IsTrigger = true;
        TargetModels.Shape(scene, "Cuff", palm, "hand.cuff", "mat.sleeve").Transform.LocalPosition = new Vector3(0, -HandMeshes.PalmHeight / 2 + 0.04f, 0);

        var pose = scene.CreateObject("Pose", root);
        var fingers = new List<SceneObject>(ArtControllers.Fingers.Length);
        for (var i = 0; i < ArtControllers.Fingers.Length; i++)
        {
            var name = ArtControllers.Fingers[i];
            var poseFinger = scene.CreateObject(name, pose);
            var poseBase = scene.CreateObject("Base", poseFinger);
            var poseTip = scene.CreateObject("Tip", poseFinger);
            fingers.Add(Finger(scene, palm, palmBody, i, poseBase.Transform, poseTip.Transform));
        }

        var normal = ChargeEffect(scene, palm);
        var full = FullChargeEffect(scene, palm);
        build.Complete();
        return new HandRig(root, animator, palm, fingers, normal, full);
    }

    private static SceneObject Finger(Scene scene, SceneObject palm, Rigidbody palmBody, int index, Transform poseBase, Transform poseTip)
    {
        var thumb = index == 0;
        var name = ArtControllers.Fingers[index];
        var top = HandMeshes.PalmHeight / 2;

        // Knuckles along the top edge, index next to the thumb; lengths as a real hand's.
        ReadOnlySpan<float> across = [-0.4f, -0.3f, -0.1f, 0.1f, 0.3f];
        ReadOnlySpan<float> size = [1f, 0.96f, 1.06f, 0.98f, 0.82f];
        ReadOnlySpan<float> fan = [0f, 6f, 1f, -4f, -10f];
        var knuckle = thumb ? new Vector3(-0.4f, -0.1f, 0.08f) : new Vector3(across[index], top - 0.06f, 0);
        var baseLength = thumb ? HandMeshes.ThumbBaseLength : HandMeshes.FingerBaseLength;
        var tipLength = thumb ? HandMeshes.ThumbTipLength : HandMeshes.FingerTipLength;
        var radius = thumb ? HandMeshes.ThumbRadius : HandMeshes.FingerRadius;

        var segment = Segment(scene, name + "Base", palm, thumb ? "hand.thumb.base" : "hand.finger.base", baseLength, radius, palmBody, poseBase);
        segment.Transform.LocalPosition = knuckle;
        segment.Transform.LocalEulerAngles = thumb ? new Vector3(18, -25, 42) : new Vector3(0, 0, fan[index]);
        segment.Transform.LocalScale = new Vector3(size[index]);
        var tip = Segment(scene, name + "Tip", segment, thumb ? "hand.thumb.tip" : "hand.finger.tip", tipLength, radius, segment.GetComponent<Rigidbody>()!, poseTip, "mat.nail");
        tip.Transform.LocalPosition = new Vector3(0, baseLength - (radius * 0.35f), 0);
        return segment;
    }

    private static SceneObject Segment(Scene scene, string name, SceneObject parent, string mesh, float length, float radius, Rigidbody connectTo, Transform pose, string? nail = null)
    {
        var segment = nail is null ? TargetModels.Shape(scene, name, parent, mesh, "mat.skin") : TargetModels.Shape(scene, name, parent, mesh, "mat.skin", nail);
        var body = segment.AddComponent<Rigidbody>();
        body.Mass = DefaultMass;
        body.UseGravity = false;
        body.AngularDrag = 2f;
        body.Drag = 1f;

        // Triggers give the segment its mass and shape without letting fingers knock the target before the palm does.
        var shape = segment.AddComponent<CapsuleCollider>();
        shape.Radius = radius;
        shape.Height = length;
        shape.Center = new Vector3(0, length / 2, 0);
        shape.IsTrigger = true;

        var joint = segment.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = connectTo;
        var linear = new JointDrive(DefaultLinearSpring, DefaultLinearDamper);
        var angular = new JointDrive(DefaultAngularSpring, DefaultAngularDamper);
        joint.XDrive = linear;
        joint.YDrive = linear;
        joint.ZDrive = linear;
        joint.AngularXDrive = angular;
        joint.AngularYZDrive = angular;
        segment.AddComponent<FingerPose>().pose = pose;
        return segment;
    }

    /// <summary>Warm sparks rising off the palm, and a soft glow around it.</summary>
    private static ParticleSystem ChargeEffect(Scene scene, SceneObject palm)
    {
        var root = scene.CreateObject("ChargeFX", palm);

        // On the back of the hand, the side the player sees.
        root.Transform.LocalPosition = new Vector3(0, 0.1f, -0.3f);
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.Shape = ParticleShape.Cone;
        sparks.ConeAngle = 35;
        sparks.ShapeRadius = 0.45f;
        sparks.EmissionRate = 45;
        sparks.StartSpeed = 1.8f;
        sparks.StartLifetime = 0.6f;
        sparks.StartSize = 0.12f;
        sparks.StartColor = Color.FromHex("#FFE45C");
        sparks.EndColor = Color.FromHex("#FF7A2E00");
        sparks.EndSizeFactor = 0.3f;
        sparks.Additive = true;

        var glowObject = scene.CreateObject("Glow", root);
        var glow = glowObject.AddComponent<ParticleSystem>();
        glow.EmissionRate = 14;
        glow.StartSpeed = 0.15f;
        glow.StartLifetime = 0.7f;
        glow.StartSize = 0.9f;
        glow.SizeVariation = 0.2f;
        glow.ShapeRadius = 0.2f;
        glow.WorldSpace = false;
        glow.StartColor = Color.FromHex("#FFD23A70");
        glow.EndColor = Color.FromHex("#FF8A3000");
        glow.EndSizeFactor = 1.4f;
        glow.Additive = true;
        root.SetActive(false);
        return sparks;
    }

    /// <summary>At full charge: rings of hot bursts every half second and crackling bright sparks.</summary>
    private static ParticleSystem FullChargeEffect(Scene scene, SceneObject palm)
    {
        var root = scene.CreateObject("FullChargeFX", palm);
        root.Transform.LocalPosition = new Vector3(0, 0.1f, -0.3f);
        var burst = root.AddComponent<ParticleSystem>();
        burst.Duration = 0.5f;
        burst.EmissionRate = 0;
        burst.BurstCount = 32;
        burst.StartSpeed = 3.2f;
        burst.SpeedVariation = 0.2f;
        burst.StartLifetime = 0.5f;
        burst.StartSize = 0.28f;
        burst.Drag = 3f;
        burst.ShapeRadius = 0.3f;
        burst.StartColor = Color.FromHex("#7AF6FF");
        burst.EndColor = Color.FromHex("#FF4FD800");
        burst.EndSizeFactor = 0.4f;
        burst.Additive = true;

        var aura = scene.CreateObject("Aura", root).AddComponent<ParticleSystem>();
        aura.EmissionRate = 22;
        aura.StartSpeed = 0.3f;
        aura.StartLifetime = 0.5f;
        aura.StartSize = 0.9f;
        aura.SizeVariation = 0.25f;
        aura.ShapeRadius = 0.25f;
        aura.WorldSpace = false;
        aura.StartColor = Color.FromHex("#9BF4FF66");
        aura.EndColor = Color.FromHex("#FF5AE000");
        aura.EndSizeFactor = 1.5f;
        aura.Additive = true;
        root.SetActive(false);
        return burst;
    }
}
