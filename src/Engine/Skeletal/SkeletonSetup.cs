using Engine.Services;

namespace Engine.Skeletal;

/// <summary>What every skeleton component does when it makes its skeleton from its fields.</summary>
internal static class SkeletonSetup
{
    /// <summary>A skeleton of the data in the named skin (none for an empty name), in its setup pose.</summary>
    public static Skeleton Create(SkeletonData data, string skin, string owner)
    {
        var skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(skin) && !skeleton.SetSkin(skin))
        {
            Log.Warning($"Skeleton '{data.Name}' on '{owner}' has no skin '{skin}'; it shows the default skin.");
        }

        skeleton.SetSlotsToSetupPose();
        skeleton.UpdateWorldTransform();
        return skeleton;
    }

    /// <summary>Starts the named animation on track 0, when a name is given and the data has it.</summary>
    public static void Start(SkeletonPlayer player, string animation, bool loop, string owner)
    {
        if (string.IsNullOrEmpty(animation))
        {
            return;
        }

        if (player.Data.FindAnimation(animation) is { } found)
        {
            player.SetAnimation(0, found, loop);
        }
        else
        {
            Log.Warning($"Skeleton '{player.Data.Name}' on '{owner}' has no animation '{animation}'.");
        }
    }
}
