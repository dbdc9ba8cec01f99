using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// One particle effect (or a group of nested ones) that can be started at a target and stopped;
/// busy (<see cref="inUse"/>) from the moment a pool hands it out until its particles report stopping.
/// </summary>
public class NoteEffect : Component
{
    public bool hasNestedEffect;
    public bool inUse;
    public List<NoteEffect> nestedEffects = new();
    public List<ParticleSystem> particleSys = new();
    public NoteEffect? effectParent;

    protected override void Awake()
    {
        if (hasNestedEffect)
        {
            particleSys.AddRange(GetComponentsInChildren<ParticleSystem>());
            nestedEffects.AddRange(GetComponentsInChildren<NoteEffect>());
            nestedEffects.Remove(this);
        }
        else
        {
            var own = GetComponent<ParticleSystem>();
            if (own != null) particleSys.Add(own);
        }
        var parent = transform.parent;
        effectParent = parent != null ? parent.gameObject.GetComponent<NoteEffect>() : null;
    }

    public void StartEffect() => StartEffect(null);

    public void StartEffect(Transform? target)
    {
        if (target != null) transform.SetPositionAndRotation(target.position, target.rotation);
        for (int i = 0; i < particleSys.Count; i++) particleSys[i].Play();
    }

    public void StopEffect()
    {
        for (int i = 0; i < particleSys.Count; i++) particleSys[i].Stop();
    }

    public void SeeIfEffectStillAlive()
    {
        if (!hasNestedEffect) return;
        inUse = false;
        for (int i = 0; i < nestedEffects.Count; i++)
        {
            if (nestedEffects[i].inUse) { inUse = true; break; }
        }
    }

    protected override void OnParticleSystemStopped()
    {
        inUse = false;
        if (!hasNestedEffect && effectParent != null) effectParent.SeeIfEffectStillAlive();
    }
}
