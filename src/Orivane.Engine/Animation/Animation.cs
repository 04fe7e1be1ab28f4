namespace Orivane.Engine;

/// <summary>
/// An animation player: holds clips by name, each with its own time and speed, and poses its object's tree as the
/// playing clip stands. A playing clip moves on by its speed every frame, looping over its length; at speed 0 it
/// holds the time it was given, which is how a clip is sampled rather than played.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationClip> _clips = [];
    private readonly List<State> _states = [];
    private int _playing = -1;

    private struct State
    {
        public float time;
        public float speed;
    }

    public IReadOnlyList<AnimationClip> clips => _clips;

    public bool isPlaying => _playing >= 0;

    /// <summary>Adds a clip, at time 0 and speed 1; a clip of the same name is replaced.</summary>
    public void AddClip(AnimationClip clip)
    {
        int index = IndexOf(clip.name);
        if (index >= 0)
        {
            _clips[index] = clip;
            _states[index] = new State { speed = 1f };
            return;
        }
        _clips.Add(clip);
        _states.Add(new State { speed = 1f });
    }

    public AnimationClip? GetClip(string name) => IndexOf(name) is >= 0 and var i ? _clips[i] : null;

    public float GetTime(string name) => IndexOf(name) is >= 0 and var i ? _states[i].time : 0f;

    /// <summary>Sets where the clip stands, seconds; a clip that is playing is posed again at once.</summary>
    public void SetTime(string name, float time)
    {
        int i = IndexOf(name);
        if (i < 0) return;
        _states[i] = _states[i] with { time = time };
        if (i == _playing) Sample();
    }

    public void SetSpeed(string name, float speed)
    {
        int i = IndexOf(name);
        if (i >= 0) _states[i] = _states[i] with { speed = speed };
    }

    /// <summary>Makes the clip the one playing and poses the tree as it stands; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        _playing = IndexOf(name);
        if (_playing < 0) return false;
        Sample();
        return true;
    }

    public void Stop() => _playing = -1;

    protected internal override void Update()
    {
        if (_playing < 0 || _states[_playing].speed == 0f) return;
        State state = _states[_playing];
        float length = _clips[_playing].length;
        float time = state.time + state.speed * GameTime.deltaTime;
        _states[_playing] = state with { time = length > 0f ? time - MathF.Floor(time / length) * length : 0f };
        Sample();
    }

    private void Sample() => _clips[_playing].Sample(transform, _states[_playing].time);

    private int IndexOf(string name)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].name == name) return i;
        return -1;
    }
}
