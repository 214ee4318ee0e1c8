namespace Wumblet.Engine;

/// <summary>
/// A texture that cameras draw into (<see cref="Camera.TargetTexture"/>) and that materials and sprites can show.
/// Its pixels live on the GPU: read them with <see cref="Texture2D.ReadPixels(System.Drawing.RectangleF,int,int,bool)"/>
/// while it is <see cref="Active"/>.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height, int depth = 24) : base(width, height)
    {
        Depth = depth;
        Name = "RenderTexture";
    }

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int Depth { get; }
    public override bool IsGpuOnly => true;
    public bool IsCreated { get; private set; }

    private static readonly PerRuntime<RenderTexture?> ActiveSlot = new(null);

    /// <summary>The target that ReadPixels reads; null is the screen. Each engine runtime has its own.</summary>
    public static RenderTexture? Active { get => ActiveSlot.Value; set => ActiveSlot.Value = value; }

    public bool Create() { IsCreated = true; return true; }

    /// <summary>Frees the GPU copy; it is made again when next drawn into.</summary>
    public void Release()
    {
        IsCreated = false;
        ReleaseRequested = true;
    }

    internal bool ReleaseRequested { get; set; }
}
