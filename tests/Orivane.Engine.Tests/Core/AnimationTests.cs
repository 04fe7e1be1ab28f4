using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.Core;

public sealed class AnimationTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    private static float Degrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;

    /// <summary>A turn from 0 to 90° over the first second, then a jump to −90° and a scale flip at 2 s, held to the end at 4 s.</summary>
    private static AnimationClip Clip(string path) => new("main", 4f,
    [
        new TransformCurve(path,
        [
            new PoseKey(0f, Turn(0f), Vector3.One),
            new PoseKey(1f, Turn(90f), Vector3.One),
            new PoseKey(2f, Turn(90f), Vector3.One),
            new PoseKey(2f, Turn(-90f), new Vector3(1f, -1f, 1f)),
            new PoseKey(3f, Turn(-60f), new Vector3(1f, -1f, 1f)),
        ]),
    ]);

    [Theory]
    [InlineData(-1f, 0f, 1f)]     // held before the first key
    [InlineData(0.5f, 45f, 1f)]   // the short way between keys
    [InlineData(1.99f, 90f, 1f)]
    [InlineData(2f, -90f, -1f)]   // two keys at one time: the later holds from then on
    [InlineData(2.5f, -75f, -1f)]
    [InlineData(3.5f, -60f, -1f)] // held after the last key
    public void A_curve_interpolates_between_keys_and_jumps_where_two_share_a_time(float time, float degrees, float scaleY)
    {
        PoseKey pose = Clip("").curves[0].Evaluate(time);

        Assert.Equal(degrees, Degrees(pose.localRotation), 2);
        Assert.Equal(scaleY, pose.localScale.Y, 4);
    }

    [Fact]
    public void A_still_clip_poses_its_child_where_it_is_put_a_moving_one_loops_and_a_copy_keeps_its_own_time()
    {
        var boat = new SceneObject("Boat");
        Transform sail = new SceneObject("Sail", new SceneObject("Model", boat)).transform;
        var player = boat.AddComponent<Animation>();
        player.AddClip(Clip("Model/Sail"));
        player.SetSpeed("main", 0f);
        player.SetTime("main", 0.5f);
        Assert.True(player.Play("main"));
        Assert.False(player.Play("none"));
        Assert.True(player.Play("main"));
        _host.Step(10);
        Assert.Equal(45f, Degrees(sail.localRotation), 2);

        var copy = SceneObject.Instantiate(boat).GetComponent<Animation>()!;
        copy.SetTime("main", 2.5f);
        Assert.Equal((0.5f, 2.5f), (player.GetTime("main"), copy.GetTime("main")));

        // At speed 1 it runs on and comes round past its length.
        player.SetSpeed("main", 1f);
        _host.Headless.frameTime = 0.25f;
        _host.Step(16);
        Assert.Equal(0.5f, player.GetTime("main"), 3);
        Assert.Equal(45f, Degrees(sail.localRotation), 2);
    }
}
