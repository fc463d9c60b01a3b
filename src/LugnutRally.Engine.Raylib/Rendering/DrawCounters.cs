namespace LugnutRally.Engine.Raylib.Rendering;

/// <summary>What one frame asked of the GPU, counted where the host submits it.</summary>
public struct DrawTally
{
    public int MeshDraws;      // one GL draw each
    public int Culled;         // renderers skipped: nothing of them in view
    public int Triangles;
    public int TextureChanges; // between consecutive mesh draws
    public int EffectDraws;    // particle and trail batches
    public int UiImages;
    public int UiTexts;
    public int UiBatchBreaks;  // texture or clip changes in the UI, each a separate GL draw

    public void Add(in DrawTally o)
    {
        MeshDraws += o.MeshDraws; Culled += o.Culled; Triangles += o.Triangles; TextureChanges += o.TextureChanges;
        EffectDraws += o.EffectDraws; UiImages += o.UiImages; UiTexts += o.UiTexts; UiBatchBreaks += o.UiBatchBreaks;
    }
}

/// <summary>The running frame's tally; the window takes it at the end of each frame's draw.</summary>
public sealed class DrawCounters
{
    public DrawTally Frame;

    public DrawTally Take()
    {
        var t = Frame;
        Frame = default;
        return t;
    }

    public static string Summary(ReadOnlySpan<DrawTally> frames)
    {
        if (frames.Length == 0) return "Draw calls: none measured";
        var sum = new DrawTally();
        foreach (ref readonly var f in frames) sum.Add(f);
        double n = frames.Length;
        return $"Draw calls: {(sum.MeshDraws + sum.EffectDraws + sum.UiBatchBreaks) / n:F0} a frame ({sum.MeshDraws / n:F0} meshes, " +
               $"{sum.EffectDraws / n:F0} effects, {sum.UiBatchBreaks / n:F0} UI batches for {sum.UiImages / n:F0} images and {sum.UiTexts / n:F0} texts); " +
               $"{sum.Culled / n:F0} renderers out of view skipped; {sum.Triangles / n:F0} triangles, {sum.TextureChanges / n:F0} texture changes";
    }
}
