/*
 * Settles which wrap mode applies, the state's before the clip's, and turns a playing time into
 * one from 0 to the length.
 */
namespace Cadenzo.Engine;

/// <summary>Maps a playing time onto a clip's own time for a wrap mode.</summary>
internal static class ClipTime
{
    public static WrapMode Resolve(WrapMode stateMode, AnimationClip clip) =>
        stateMode != WrapMode.Default ? stateMode : clip.wrapMode == WrapMode.Default ? WrapMode.Once : clip.wrapMode;

    public static float Map(float time, float length, WrapMode mode)
    {
        if (length <= 0) return 0;
        switch (mode)
        {
            case WrapMode.Loop:
                // The remainder keeps the time's sign: -0.5 with length 2 stays -0.5, then shifts
                // to 1.5.
                float r = time % length;
                return r < 0 ? r + length : r;
            case WrapMode.PingPong:
                // A round trip takes twice the length: with length 2, time 3 mirrors to 1.
                float p = time % (2 * length);
                if (p < 0) p += 2 * length;
                return p <= length ? p : 2 * length - p;
            default:
                return Math.Clamp(time, 0, length);
        }
    }
}
