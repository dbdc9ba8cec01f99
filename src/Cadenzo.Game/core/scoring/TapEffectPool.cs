/*
 * Keeps effects ready so that a hit can usually reuse one. Awake fills the pool, and EmitEffects
 * takes the first free effect, or a new one when all are busy, and starts it at the target. Taking
 * an effect sets inUse; NoteEffect clears it when its particles stop, which makes it free again.
 */
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>A pool of hit effects made from one template; hands out a free one for every hit. It only grows.</summary>
public class TapEffectPool : Component
{
    public const string EffectsNodeName = "Effects";

    public int poolSize;
    public Template? effects;
    public List<NoteEffect> effectsPools = new();
    public Transform? effectsParent;

    protected override void Awake()
    {
        var node = new GameObject(EffectsNodeName);
        node.transform.SetParent(transform, true);
        node.transform.position = transform.position;
        effectsParent = node.transform;
        // Stopping at the first failure logs one warning instead of one per slot.
        for (int i = 0; i < poolSize; i++)
            if (GetNewEffect() == null) break;
    }

    public NoteEffect? EmitEffects(Transform? target)
    {
        var effect = GetUnUsedEffect();
        effect?.StartEffect(target);
        return effect;
    }

    private NoteEffect? GetNewEffect()
    {
        if (effects == null || effectsParent == null)
        {
            Log.Warning($"TapEffectPool on '{gameObject.name}' has no effect template; hits show no effect. Set its effects template.");
            return null;
        }
        var go = effects.Instantiate();
        go.transform.SetParent(effectsParent, true);
        go.transform.position = effectsParent.position;
        var effect = go.GetComponent<NoteEffect>();
        if (effect == null)
        {
            Log.Warning($"The effect template '{effects.name}' has no NoteEffect on its root; hits show no effect.");
            Destroy(go);
            // Dropping the template makes later calls stop at the null check above instead of
            // creating and destroying another unusable copy.
            effects = null;
            return null;
        }
        effectsPools.Add(effect);
        return effect;
    }

    private NoteEffect? GetUnUsedEffect()
    {
        NoteEffect? free = null;
        for (int i = 0; i < effectsPools.Count; i++)
        {
            if (!effectsPools[i].inUse) { free = effectsPools[i]; break; }
        }
        free ??= GetNewEffect();
        // Marked before it starts, so a second hit in the same frame gets another effect.
        if (free != null) free.inUse = true;
        return free;
    }
}
