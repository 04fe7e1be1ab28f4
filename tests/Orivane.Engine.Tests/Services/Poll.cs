namespace Orivane.Engine.Tests.Services;

/// <summary>Waits for background I/O the way the frame loop does: by polling, a bounded number of times.</summary>
internal static class Poll
{
    public static void Until(Func<bool> condition, string what)
    {
        for (int attempt = 0; attempt < 2000 && !condition(); attempt++)
            Thread.Sleep(5);
        Assert.True(condition(), $"Gave up waiting until {what}.");
    }
}
