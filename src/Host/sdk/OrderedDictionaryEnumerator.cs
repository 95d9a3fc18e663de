/*
 * Adapts a typed member enumerator to the untyped IDictionaryEnumerator; position and order belong
 * to the wrapped enumerator, and each property reads its current member anew.
 */
using System.Collections;

namespace Host.Sdk;

/// <summary>Walks the members of a JSON object in the order they were added.</summary>
public sealed class OrderedDictionaryEnumerator : IDictionaryEnumerator
{
    private readonly IEnumerator<KeyValuePair<string, NBSDKJsonData>> _members;

    public OrderedDictionaryEnumerator(IEnumerator<KeyValuePair<string, NBSDKJsonData>> enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        _members = enumerator;
    }

    /// <summary>
    /// Non-generic dictionary walks expect a DictionaryEntry here, so the typed pair is rebuilt and
    /// boxed on each read.
    /// </summary>
    public object Current => Entry;

    public DictionaryEntry Entry
    {
        get
        {
            var current = _members.Current;
            return new DictionaryEntry(current.Key, current.Value);
        }
    }

    public object Key => _members.Current.Key;

    public object Value => _members.Current.Value;

    public bool MoveNext() => _members.MoveNext();

    public void Reset() => _members.Reset();
}
