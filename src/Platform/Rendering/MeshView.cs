namespace Eggbloom.Platform;

/// <summary>Draws a mesh with its own material at its object's placement.</summary>
public sealed class MeshView : Component
{
    /// <summary>A view with no mesh yet.</summary>
    public MeshView()
    {
    }

    /// <summary>A view of a mesh with a material.</summary>
    public MeshView(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh { get; set; }
    /// <summary>How it is coloured and lit.</summary>
    public Material Material { get; set; } = new();

    /// <inheritdoc/>
    protected internal override Component CloneInto()
    {
        var copy = (MeshView)base.CloneInto();
        copy.Material = Material.Copy();
        return copy;
    }
}
