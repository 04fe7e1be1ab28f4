/*
 * Gives FrameTimes four frames with their durations, start moments and collection counts, then
 * checks the text of Report for the collection totals and for the frames listed from slowest to
 * fastest.
 */
using System.Diagnostics;
using Orivane.App;

namespace Orivane.Tests.App;

public sealed class FrameTimesTests
{
    [Fact]
    public void The_report_lists_the_slowest_frames_first_with_when_they_ran_and_their_collections()
    {
        var times = new FrameTimes(4);
        long start = Stopwatch.GetTimestamp();
        (double milliseconds, double atSeconds, FrameTimes.Collections collections)[] frames =
        [
            (12, 0, new(0, 0, 0)),
            (48, 0.5, new(2, 2, 1)),
            (9, 1, new(0, 0, 0)),
            (30, 2.25, new(1, 0, 0)),
        ];
        foreach (var (milliseconds, atSeconds, collections) in frames)
        {
            times.Add(milliseconds);
            // The moment is passed in Stopwatch ticks, so 0.5 s becomes start plus half of
            // Frequency.
            times.AddProfile(milliseconds, start + (long)(atSeconds * Stopwatch.Frequency), collections);
        }

        string[] lines = times.Report().Split('\n');

        // Sums over the four frames: gen0 is 2 + 1 = 3, gen1 is 2 and gen2 is 1.
        Assert.Contains("garbage collections: gen0 3, gen1 2, gen2 1", lines);
        string[] listed = lines.Where(line => line.StartsWith("frame ", StringComparison.Ordinal) && line.Contains(" s: ")).ToArray();
        // Frames are numbered from 1 in the order they were added, so the 48 ms frame keeps number
        // 2 though it is listed first.
        Assert.StartsWith("frame 2 at 0.50 s: 48.00 ms, gc 2/2/1,", listed[0]);
        Assert.StartsWith("frame 4 at 2.25 s: 30.00 ms, gc 1/0/0,", listed[1]);
        Assert.StartsWith("frame 3 at 1.00 s: 9.00 ms", listed[^1]);
    }
}
