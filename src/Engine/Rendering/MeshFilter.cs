namespace PuzzleIsland.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh drawn; shared with whoever else holds it.</summary>
    public Mesh? sharedMesh { get; set; }

    /// <summary>The mesh drawn (the same object as <see cref="sharedMesh"/>; meshes are not copied on read).</summary>
    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}
