namespace Engine.Content.Catalogs;

/// <summary>
/// Which keys load something else after the catalogs changed: a key whose file (bundle hash, path, settings) differs,
/// a key gone or new, and every key referring to one of those, since its loaded asset holds the old one.
/// </summary>
internal static class CatalogChanges
{
    public static IReadOnlySet<string> Between(LocatorSet before, LocatorSet after)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var locator in before.Locators.Concat(after.Locators))
        {
            keys.UnionWith(locator.Document.Entries.Select(e => e.Key));
        }

        var changed = new HashSet<string>(StringComparer.Ordinal);
        var referrers = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var old = before.ResolveKey(key);
            var now = after.ResolveKey(key);
            if (old?.AssetId != now?.AssetId)
            {
                changed.Add(key);
            }

            foreach (var reference in (old?.Entry.References ?? []).Concat(now?.Entry.References ?? []))
            {
                if (!referrers.TryGetValue(reference, out var list))
                {
                    referrers[reference] = list = [];
                }

                list.Add(key);
            }
        }

        var pending = new Stack<string>(changed);
        while (pending.TryPop(out var key))
        {
            foreach (var referrer in referrers.GetValueOrDefault(key) ?? [])
            {
                if (changed.Add(referrer))
                {
                    pending.Push(referrer);
                }
            }
        }

        return changed;
    }
}
