namespace Kavrin.Engine.Loop;

/// <summary>The window side of a frame: feeds input at the start, draws after the late update.</summary>
public interface IFrameBackend
{
    void PollInput(World world);

    void Render(World world);
}
