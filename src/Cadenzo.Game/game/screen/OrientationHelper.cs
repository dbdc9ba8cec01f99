using Cadenzo.Engine;

/// <summary>Sets the screen orientation the scene is laid out for when the scene starts.</summary>
public class OrientationHelper : Component
{
    public ScreenOrientation targetRotation = ScreenOrientation.Portrait;

    protected override void Start() => Screen.orientation = targetRotation;
}
