using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// Base of everything the host draws with materials. <see cref="SharedMaterials"/> are the assets named in
/// scene data; the first read of <see cref="Materials"/> or <see cref="Material"/> swaps them for private
/// copies, so that changes made through those reach this renderer only.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField]
    private List<Material> sharedMaterials = [];

    private bool ownsMaterials;

    /// <summary>
    /// The materials in slot order, shared with every renderer that names the same assets. Setting
    /// them hands this renderer shared assets again, so the next read of <see cref="Materials"/> or
    /// <see cref="Material"/> makes fresh copies instead of writing into the shared ones.
    /// </summary>
    public List<Material> SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? throw new ArgumentNullException(nameof(value));
            ownsMaterials = false;
        }
    }

    public Material? SharedMaterial
    {
        get => SharedMaterials.Count > 0 ? SharedMaterials[0] : null;
        set => SetSlotZero(value);
    }

    /// <summary>This renderer's own copies of its materials (made on first access), as a new array.</summary>
    public Material[] Materials
    {
        get
        {
            MakeMaterialsOwn();
            return [.. SharedMaterials];
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            for (var i = 0; i < value.Length; i++)
            {
                if (value[i] is null)
                {
                    throw new ArgumentException($"Material slot {i} of {this} cannot be empty.", nameof(value));
                }
            }

            SharedMaterials = [.. value];
            ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first access).</summary>
    public Material? Material
    {
        get
        {
            MakeMaterialsOwn();
            return SharedMaterial;
        }

        set
        {
            MakeMaterialsOwn();
            SetSlotZero(value);
        }
    }

    /// <summary>Leaves a shadow on the ground of a <see cref="GroundShadows"/>, when opaque.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Drawn after the scene's other renderers of the same kind when higher.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.Remove(this);

    private void MakeMaterialsOwn()
    {
        if (ownsMaterials)
        {
            return;
        }

        ownsMaterials = true;
        for (var i = 0; i < SharedMaterials.Count; i++)
        {
            if (SharedMaterials[i] is { } shared)
            {
                SharedMaterials[i] = new Material(shared) { Name = shared.Name + " (Instance)" };
            }
        }
    }

    private void SetSlotZero(Material? value)
    {
        if (value is null)
        {
            if (SharedMaterials.Count > 0)
            {
                SharedMaterials.RemoveAt(0);
            }

            return;
        }

        if (SharedMaterials.Count == 0)
        {
            SharedMaterials.Add(value);
        }
        else
        {
            SharedMaterials[0] = value;
        }
    }
}
