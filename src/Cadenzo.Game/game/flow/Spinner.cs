using System.Numerics;
using Cadenzo.Engine;

/// <summary>Turns its object steadily and pulses it, so a waiting screen shows that the game is alive.</summary>
public class Spinner : Component
{
    public float degreesPerSecond = 180f;

    protected override void Update()
    {
        var angles = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(angles.X, angles.Y, angles.Z - degreesPerSecond * Time.deltaTime);
        float pulse = 1f + 0.08f * MathF.Sin(Time.time * 6f);
        transform.localScale = new Vector3(pulse, pulse, 1f);
    }
}
