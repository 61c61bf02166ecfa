namespace Zentrel.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's pose. The first material shades the mesh; every further material in
/// <see cref="Materials"/> is drawn as an extra pass over it (how highlights are layered on), and so is
/// <see cref="Overlay"/>.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material?[] materials = [];
    private Bounds cachedBounds;
    private int cachedTransformVersion = -1;
    private int cachedMeshVersion = -1;
    private Mesh? cachedMesh;

    /// <summary>The geometry (null draws nothing).</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The shared material list. Setting copies the list; entries may be null (skipped when drawing).</summary>
    public IReadOnlyList<Material?> Materials
    {
        get => materials;
        set => materials = value is null ? [] : [.. value];
    }

    /// <summary>
    /// Takes <paramref name="list"/> itself as the material list, without copying it: for lists made once and switched
    /// between (a flash's lit and unlit lists). The caller must never change the array afterwards.
    /// </summary>
    public void UseMaterials(Material?[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        materials = list;
    }

    /// <summary>The first material; setting it replaces the first entry (or makes a list of one).</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
            {
                materials = value is null ? [] : [value];
            }
            else
            {
                var copy = (Material?[])materials.Clone();
                copy[0] = value;
                materials = copy;
            }
        }
    }

    /// <summary>
    /// One more pass drawn over the mesh after the material list, kept apart from it: a highlight that comes and
    /// goes often (the pointer passing over an object) is switched here without copying the list, and without
    /// showing up in what other effects read from the list and later restore. Null draws nothing.
    /// </summary>
    public Material? Overlay { get; set; }

    /// <summary>Number of entries in the material list.</summary>
    public int MaterialCount => materials.Length;

    /// <summary>World-space box around the mesh at the object's current pose (the object's position when there is no mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var mesh = Mesh;
            if (mesh is null)
            {
                return new Bounds(t.Position, System.Numerics.Vector3.Zero);
            }
            if (cachedTransformVersion != t.Version || cachedMesh != mesh || cachedMeshVersion != mesh.Version)
            {
                cachedBounds = mesh.Bounds.Transformed(t.LocalToWorldMatrix);
                cachedTransformVersion = t.Version;
                cachedMesh = mesh;
                cachedMeshVersion = mesh.Version;
            }
            return cachedBounds;
        }
    }

    /// <summary>True when it would be drawn this frame: enabled, active, with a live mesh and a first material.</summary>
    public bool IsVisible => IsActiveAndEnabled && Mesh is { IsDestroyed: false } && Material is { IsDestroyed: false };

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        cachedTransformVersion = -1;
        cachedMesh = null;
    }
}
