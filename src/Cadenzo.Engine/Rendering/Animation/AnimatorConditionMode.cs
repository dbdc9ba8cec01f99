namespace Cadenzo.Engine;

/// <summary>Test a transition makes of one parameter. If / IfNot read a bool or trigger.</summary>
public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }
