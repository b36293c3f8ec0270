namespace Kavrin.Raylib;

/// <summary>The programs that draw one shader: in full, and, for a lit shader, the cheaper one for pieces small on screen.</summary>
internal sealed class ProgramFamily : IDisposable
{
    public ProgramFamily(string shaderName, bool lit)
    {
        Full = Build(shaderName, cheap: false);
        Cheap = lit ? Build(shaderName, cheap: true) : Full;
    }

    public GpuProgram Full { get; }

    /// <summary>Without the normal map, with a quarter of the soft shadow's taps and the lamps' diffuse light alone; <see cref="Full"/> for an unlit shader.</summary>
    public GpuProgram Cheap { get; }

    public GpuProgram For(bool cheap) => cheap ? Cheap : Full;

    public void Dispose()
    {
        Full.Dispose();
        if (!ReferenceEquals(Cheap, Full))
        {
            Cheap.Dispose();
        }
    }

    private static GpuProgram Build(string shaderName, bool cheap) =>
        new(cheap ? shaderName + " (cheap)" : shaderName, ShaderSources.MeshVertex,
            ShaderSources.WithDefines(ShaderSources.MeshFragment, ShaderSources.Defines(shaderName, cheap)));
}
