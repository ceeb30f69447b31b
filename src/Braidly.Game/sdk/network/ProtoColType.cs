namespace Braidly.Game
{
    /// <summary>Encoding of a message body; the framing does not look at it.</summary>
    public enum ProtoColType : int
    {
        STRING = 1,
        PROTO = 2,
    }
}
