namespace Platform.Scene;

/// <summary>
/// Marks a plain class held in a component's field (a group of scene references) as part of its owner: a
/// cloned object tree gets its own copy of the record, with the references inside re-pointed like the
/// component's own fields. Without it the copy would share the original's record.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ClonedRecordAttribute : Attribute
{
}
