namespace Engine.Skeletal.Timelines;

/// <summary>Numbers for the properties timelines drive: four per bone, two per slot, one draw order.</summary>
public static class PropertyIds
{
    public static int BoneRotation(int bone) => bone * 4;

    public static int BonePosition(int bone) => bone * 4 + 1;

    public static int BoneScale(int bone) => bone * 4 + 2;

    public static int BoneShear(int bone) => bone * 4 + 3;

    public static int SlotColor(int boneCount, int slot) => boneCount * 4 + slot * 2;

    public static int SlotAttachment(int boneCount, int slot) => boneCount * 4 + slot * 2 + 1;

    public static int DrawOrder(int boneCount, int slotCount) => boneCount * 4 + slotCount * 2;

    public static int Count(int boneCount, int slotCount) => DrawOrder(boneCount, slotCount) + 1;
}
