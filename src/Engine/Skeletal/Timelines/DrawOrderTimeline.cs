namespace Engine.Skeletal.Timelines;

/// <summary>The order slots draw in, switched at each key: per key the slot indices in drawing order, or null for the setup order.</summary>
public sealed class DrawOrderTimeline : Timeline
{
    private readonly float[] _times;
    private readonly int[]?[] _orders;

    public DrawOrderTimeline(int boneCount, int slotCount, float[] times, int[]?[] orders)
        : base(PropertyIds.DrawOrder(boneCount, slotCount), times)
    {
        if (orders.Length != times.Length)
        {
            throw new ArgumentException("Every key needs an order.", nameof(orders));
        }

        _times = times;
        _orders = orders;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var key = KeyAt(_times, time);
        if (key < 0 || alpha <= 0f)
        {
            return;
        }

        skeleton.SetDrawOrder(_orders[key]);
    }

    public override void Reset(Skeleton skeleton) => skeleton.SetDrawOrder(null);
}
