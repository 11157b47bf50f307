namespace Keyfall.Engine.Rendering;

/// <summary>
/// A mesh registered once in <see cref="MeshLibrary"/> and named by every draw of it. Its
/// triangles are made the first time something asks for them (the desktop, when it first draws
/// it), so a headless run that never looks never builds them. Draws of one handle and one look
/// are drawn together by the desktop.
/// </summary>
public sealed class MeshHandle
{
    private readonly Func<MeshData> _build;
    private MeshData? _data;

    internal MeshHandle(int id, string name, Func<MeshData> build)
    {
        Id = id;
        Name = name;
        _build = build;
    }

    /// <summary>Small and dense from 0, in the order of registration: a backend may index its uploads by it.</summary>
    public int Id { get; }
    public string Name { get; }
    public bool IsBuilt => _data is not null;

    /// <summary>The triangles, made on first use and kept.</summary>
    public MeshData Data => _data ??= _build();

    public override string ToString() => Name;
}
