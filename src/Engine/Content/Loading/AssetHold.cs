namespace Engine.Content.Loading;

/// <summary>The loaded assets one handle holds a reference on; filled from worker threads.</summary>
internal sealed class AssetHold
{
    private readonly List<LoadedAsset> _assets = [];

    public void Add(LoadedAsset asset)
    {
        lock (_assets)
        {
            _assets.Add(asset);
        }
    }

    /// <summary>Takes one reference on the asset out of this hold, if it has one.</summary>
    public LoadedAsset? Take(object asset)
    {
        lock (_assets)
        {
            var i = _assets.FindIndex(a => ReferenceEquals(a.Asset, asset));
            if (i < 0)
            {
                return null;
            }

            var loaded = _assets[i];
            _assets.RemoveAt(i);
            return loaded;
        }
    }

    public List<LoadedAsset> TakeAll()
    {
        lock (_assets)
        {
            var all = _assets.ToList();
            _assets.Clear();
            return all;
        }
    }
}
