namespace Engine.Skeletal;

/// <summary>Something a slot shows or carries: an image, a mesh, a bounding box or a point.</summary>
public abstract class Attachment
{
    private protected Attachment(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
