namespace Cadenzo.Engine;

/// <summary>
/// Where particles start and which way they fly, in the system's x/y plane (the plane the camera sees).
/// Circle: anywhere in a disc of the radius, flying outward from its centre (any way when at it).
/// Cone: along a base line of twice the radius on the local x axis, flying up the local y axis,
/// spread by up to the angle, the more the further from the base's middle.
/// </summary>
public enum ParticleSystemShapeType { Circle = 0, Cone = 1 }
