/// <summary>Whether the on-screen lane buttons show in a level.</summary>
public enum TouchButtonsMode { Auto, On, Off }
