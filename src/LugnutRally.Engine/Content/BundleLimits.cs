namespace LugnutRally.Engine.Content;

/// <summary>
/// How large a bundle may be on disk and once inflated. A damaged or hostile archive can claim, or
/// inflate to, far more than any real bundle holds; beyond these limits it is treated as damaged.
/// </summary>
public readonly record struct BundleLimits(long MaxFileBytes, long MaxEntryBytes, long MaxInflatedBytes)
{
    private const long Margin = 1L << 20;
    // Text compresses well, but no real bundle comes near this ratio; a zip bomb goes far past it.
    private const long InflationAllowance = 64;

    /// <summary>For a bundle whose size nobody announced (opened offline or straight from its source).</summary>
    public static BundleLimits Default { get; } = new(256L << 20, 64L << 20, 256L << 20);

    /// <summary>For a bundle the content list gives <paramref name="listedBytes"/> for; 0 or less means unknown.</summary>
    public static BundleLimits ForListedSize(long listedBytes)
    {
        if (listedBytes <= 0) return Default;
        long file = Math.Min(Default.MaxFileBytes, listedBytes * 2 + Margin);
        long inflated = Math.Min(Default.MaxInflatedBytes, listedBytes * InflationAllowance + Margin);
        return new BundleLimits(file, Math.Min(Default.MaxEntryBytes, inflated), inflated);
    }
}
