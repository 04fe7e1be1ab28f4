namespace Orivane.Data;

/// <summary>
/// One wind cell as raw codes: speed = code × 50 / 255 m/s, direction = code × 360 / 255 degrees.
/// </summary>
public sealed class WindData
{
    public byte _speed;
    public byte _direction;

    public byte Speed { get => _speed; set => _speed = value; }

    public byte Direction { get => _direction; set => _direction = value; }
}
