using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>What the last stepped frame drew, back to front; empty when the world draws to a real backend.</summary>
    public IReadOnlyList<DrawCommand> LastFrameDraws =>
        World.RenderBackend is RecordingRenderBackend recorder ? recorder.LastFrame : [];
}
