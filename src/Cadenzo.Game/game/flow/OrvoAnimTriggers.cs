using Cadenzo.Engine;

/// <summary>A trigger volume on the note path: every note entering it raises <see cref="SetAnimEnemyTrigger"/>.</summary>
public class OrvoAnimTriggers : Component
{
    public const string NoteTag = "Note";

    public BindableEvent SetAnimEnemyTrigger = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(NoteTag)) SetAnimEnemyTrigger.Invoke();
    }
}
