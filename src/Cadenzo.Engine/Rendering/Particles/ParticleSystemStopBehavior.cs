namespace Cadenzo.Engine;

/// <summary>Whether stopping lets the living particles die out or removes them at once.</summary>
public enum ParticleSystemStopBehavior { StopEmittingAndClear = 0, StopEmitting = 1 }
