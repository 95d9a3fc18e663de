using Engine.Maths;
using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// The images under an object, inactive ones included, gathered once per object: a carousel
/// restyles the same fixed cells every frame and should not search their trees each time.
/// </summary>
internal sealed class SubtreeImages
{
    private readonly Dictionary<SceneObject, Image[]> _images = [];

    public Image[] Of(SceneObject root)
    {
        if (!_images.TryGetValue(root, out var images))
        {
            images = [.. root.GetComponentsInChildren<Image>(includeInactive: true)];
            _images[root] = images;
        }

        return images;
    }

    /// <summary>Colours every image that is not fully transparent; one whose alpha is 0 keeps its colour.</summary>
    public void Tint(SceneObject root, Color colour)
    {
        foreach (var image in Of(root))
        {
            if (image.Color.A != 0)
            {
                image.Color = colour;
            }
        }
    }
}
