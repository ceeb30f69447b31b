namespace Braidly.Game;

/// <summary>The strip at the bottom of the window that the host's banner advertisement covers while it shows.</summary>
public static class BannerSpace
{
    /// <summary>Supplied by the host: the banner's height as a fraction of the window's, 0 while none shows.</summary>
    public static Func<float>? Measure { get; set; }

    public static float Fraction() => Measure?.Invoke() ?? 0f;
}
