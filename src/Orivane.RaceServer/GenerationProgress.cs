namespace Orivane.RaceServer;

/// <summary>
/// How far the generation of a race has come. Written by the generating thread, read by anyone (a loading bar
/// polled once a frame); it stays at zero and not generating when the race was already in the cache.
/// </summary>
public sealed class GenerationProgress
{
    private int _generating;
    private double _fraction;

    /// <summary>A race is being generated now.</summary>
    public bool IsGenerating => Volatile.Read(ref _generating) == 1;

    /// <summary>0 to 1 while generating; 1 once done.</summary>
    public double Fraction => Volatile.Read(ref _fraction);

    internal void Begin()
    {
        Volatile.Write(ref _fraction, 0);
        Volatile.Write(ref _generating, 1);
    }

    internal void Report(double fraction) => Volatile.Write(ref _fraction, System.Math.Clamp(fraction, 0, 1));

    internal void End()
    {
        Volatile.Write(ref _fraction, 1);
        Volatile.Write(ref _generating, 0);
    }
}
