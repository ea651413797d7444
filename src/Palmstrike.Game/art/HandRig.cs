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
        var root = EffectRoot(scene, "ChargeFX", palm);
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.Apply(new ParticleLook(Rate: 45, Speed: 1.8f, Lifetime: 0.6f, Size: 0.12f, Color.FromHex("#FFE45C"), Color.FromHex("#FF7A2E00"), EndSizeFactor: 0.3f, Additive: true));
        sparks.Shape = ParticleShape.Cone;
        sparks.ConeAngle = 35;
        sparks.ShapeRadius = 0.45f;
        Halo(scene, "Glow", root, new ParticleLook(Rate: 14, Speed: 0.15f, Lifetime: 0.7f, Size: 0.9f, Color.FromHex("#FFD23A70"), Color.FromHex("#FF8A3000"), EndSizeFactor: 1.4f, Additive: true), sizeVariation: 0.2f, radius: 0.2f);
        root.SetActive(false);
        return sparks;
    }

    /// <summary>At full charge: rings of hot bursts every half second and crackling bright sparks.</summary>
    private static ParticleSystem FullChargeEffect(Scene scene, SceneObject palm)
    {
        var root = EffectRoot(scene, "FullChargeFX", palm);
        var burst = root.AddComponent<ParticleSystem>();
        burst.Apply(new ParticleLook(Rate: 0, Speed: 3.2f, Lifetime: 0.5f, Size: 0.28f, Color.FromHex("#7AF6FF"), Color.FromHex("#FF4FD800"), EndSizeFactor: 0.4f, Additive: true));
        burst.Duration = 0.5f;
        burst.BurstCount = 32;
        burst.SpeedVariation = 0.2f;
        burst.Drag = 3f;
        burst.ShapeRadius = 0.3f;
        Halo(scene, "Aura", root, new ParticleLook(Rate: 22, Speed: 0.3f, Lifetime: 0.5f, Size: 0.9f, Color.FromHex("#9BF4FF66"), Color.FromHex("#FF5AE000"), EndSizeFactor: 1.5f, Additive: true), sizeVariation: 0.25f, radius: 0.25f);
        root.SetActive(false);
        return burst;
    }

    /// <summary>Where the hand's effects sit: on the back of the hand, the side the player sees.</summary>
    private static SceneObject EffectRoot(Scene scene, string name, SceneObject palm)
    {
        var root = scene.CreateObject(name, palm);
        root.Transform.LocalPosition = new Vector3(0, 0.1f, -0.3f);
        return root;
    }

    /// <summary>A soft light that stays around the hand as it moves.</summary>
    private static void Halo(Scene scene, string name, SceneObject root, in ParticleLook look, float sizeVariation, float radius)
    {
        var halo = scene.CreateObject(name, root).AddComponent<ParticleSystem>();
        halo.Apply(look);
        halo.SizeVariation = sizeVariation;
        halo.ShapeRadius = radius;
        halo.WorldSpace = false;
    }
}
