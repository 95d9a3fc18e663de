using System.Collections;

namespace Host.Sdk;

/// <summary>Walks the members of a JSON object in the order they were added.</summary>
public sealed class OrderedDictionaryEnumerator : IDictionaryEnumerator
{
    private readonly IEnumerator<KeyValuePair<string, NBSDKJsonData>> list_enumerator;

    public OrderedDictionaryEnumerator(IEnumerator<KeyValuePair<string, NBSDKJsonData>> enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        list_enumerator = enumerator;
    }

    public object Current => Entry;

    public DictionaryEntry Entry
    {
        get
        {
            var current = list_enumerator.Current;
            return new DictionaryEntry(current.Key, current.Value);
        }
    }

    public object Key => list_enumerator.Current.Key;

    public object Value => list_enumerator.Current.Value;

    public bool MoveNext() => list_enumerator.MoveNext();

    public void Reset() => list_enumerator.Reset();
}
