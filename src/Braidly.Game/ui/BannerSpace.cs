namespace Braidly.Game;

/// <summary>The strip at the bottom of the window that the host's banner advertisement covers while it shows.</summary>
public static class BannerSpace
{
    /// <summary>The banner's height as a fraction of the window's, as the running host stand-in reports it; 0 without one.</summary>
    public static float Fraction() => HostStandIn.Current?.BannerFraction ?? 0f;
}
