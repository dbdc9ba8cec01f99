namespace Cadenzo.Engine;

/// <summary>Where particles live: moving with the system's object (Local) or left behind in the world (World).</summary>
public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }
