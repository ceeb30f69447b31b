namespace Braidly.Game;

/// <summary>
/// The alphabet of a path script: the first character names the pin that moves, every further character is one
/// step (a foothold, or the midpoint of the neighbouring footholds pushed back or pulled forward).
/// </summary>
public static class MapPosType
{
    public const string PA = "A", PB = "B", PC = "C", PD = "D";
    public const string FA = "a", FB = "b", FC = "c", FD = "d", FE = "e";
    public const string FX = "X";
    public const string BY = "Y";
}
