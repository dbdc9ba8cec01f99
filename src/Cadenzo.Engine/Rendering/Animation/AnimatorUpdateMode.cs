namespace Cadenzo.Engine;

/// <summary>Which clock advances an animator: scaled time (stops at time scale 0) or real time (UI).</summary>
public enum AnimatorUpdateMode { Normal = 0, UnscaledTime = 2 }
