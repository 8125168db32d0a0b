namespace Eggbloom.Platform;

/// <summary>Draws a mesh with its own material at its object's placement.</summary>
public sealed class MeshView : Component
{
    public MeshView()
    {
    }

    public MeshView(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();

    protected internal override Component CloneInto()
    {
        var copy = (MeshView)base.CloneInto();
        copy.Material = Material.Copy();
        return copy;
    }
}
