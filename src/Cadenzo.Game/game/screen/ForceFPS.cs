using Cadenzo.Engine;

/// <summary>Asks for a fixed frame rate when the scene is built.</summary>
public class ForceFPS : Component
{
    public int forcedFrameRate = 60;

    protected override void Awake() => Application.targetFrameRate = forcedFrameRate;
}
