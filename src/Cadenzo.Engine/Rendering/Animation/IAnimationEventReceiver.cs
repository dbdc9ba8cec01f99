namespace Cadenzo.Engine;

/// <summary>A component that hears the events of clips played on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}
