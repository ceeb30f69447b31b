namespace Braidly.Game.Tests.Screens.Rewards;

/// <summary>A random source answering from scripted queues (integers and fractions), the middle once they run out.</summary>
public sealed class ScriptedRandom : Random
{
    public readonly Queue<int> Ints = new();
    public readonly Queue<double> Fractions = new();

    public override int Next(int minValue, int maxValue) => Ints.Count > 0 ? Ints.Dequeue() : (minValue + maxValue) / 2;
    public override double NextDouble() => Fractions.Count > 0 ? Fractions.Dequeue() : 0.5;
}
