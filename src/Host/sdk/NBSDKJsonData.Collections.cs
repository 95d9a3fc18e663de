/*
 * Implements the non-generic collection interfaces over the value's two stores: a list for an
 * array, and for an object a dictionary for lookup plus a list that keeps member order. Both
 * object stores must hold the same names, so changes here update them together. Members that go
 * through EnsureDictionary or EnsureList turn an empty value into that kind, even on a mere query,
 * whereas EnsureCollection throws for an empty or plain value.
 */
using System.Collections;
using System.Collections.Specialized;

namespace Host.Sdk;

// The non-generic list and ordered-map views, for code that walks a value without knowing its kind.
public sealed partial class NBSDKJsonData
{
    int ICollection.Count => Count;

    bool ICollection.IsSynchronized
    {
        get
        {
            EnsureCollection();
            return false;
        }
    }

    object ICollection.SyncRoot
    {
        get
        {
            EnsureCollection();
            return this;
        }
    }

    bool IList.IsFixedSize => IsFixedOrReadOnly;

    bool IList.IsReadOnly => IsFixedOrReadOnly;

    bool IDictionary.IsFixedSize => IsFixedOrReadOnly;

    bool IDictionary.IsReadOnly => IsFixedOrReadOnly;

    /// <summary>
    /// A new list per call, so later changes to the object do not show in it.
    /// </summary>
    ICollection IDictionary.Keys => EnsureDictionary().Order.Select(pair => pair.Key).ToList();

    ICollection IDictionary.Values => EnsureDictionary().Order.Select(pair => pair.Value).ToList();

    private bool IsFixedOrReadOnly
    {
        get
        {
            EnsureCollection();
            return false;
        }
    }

    object? IList.this[int index]
    {
        get => this[index];
        set => this[index] = Wrap(value, 0);
    }

    object? IOrderedDictionary.this[int index]
    {
        get => EnsureDictionary().Order[index].Value;
        set
        {
            // Makes an array throw here; the shared indexer below would accept it and overwrite an
            // element.
            EnsureDictionary();
            this[index] = Wrap(value, 0);
        }
    }

    object? IDictionary.this[object key]
    {
        // A missing key gives a value holding "", not the null that IDictionary callers may
        // expect.
        get => this[KeyText(key)];
        set => this[KeyText(key)] = Wrap(value, 0);
    }

    void ICollection.CopyTo(Array array, int index)
    {
        EnsureCollection();
        if (type == NBSDKJsonType.Array)
        {
            ((ICollection)EnsureList()).CopyTo(array, index);
            return;
        }
        foreach (var (name, value) in EnsureDictionary().Order)
        {
            array.SetValue(new DictionaryEntry(name, value), index++);
        }
    }

    IEnumerator IEnumerable.GetEnumerator()
    {
        EnsureCollection();
        return type == NBSDKJsonType.Array
            ? EnsureList().GetEnumerator()
            : MemberEnumerator();
    }

    int IList.Add(object? value) => Add(value);

    bool IList.Contains(object? value) => IndexOfElement(value) >= 0;

    /// <summary>
    /// Plain values match by kind as well: searching for the long 1 does not find an element
    /// holding the int 1.
    /// </summary>
    int IList.IndexOf(object? value) => IndexOfElement(value);

    void IDictionary.Add(object key, object? value)
    {
        var name = KeyText(key);
        var (members, order) = EnsureDictionary();
        var wrapped = Wrap(value, 0);
        // Throws on a duplicate name before the order list is touched, so both stores stay in
        // step.
        members.Add(name, wrapped);
        order.Add(new KeyValuePair<string, NBSDKJsonData>(name, wrapped));
        json = null;
    }

    /// <summary>
    /// The public Clear would turn an empty value into an array.
    /// </summary>
    void IDictionary.Clear() => ClearMembers();

    bool IDictionary.Contains(object key) => Contains(KeyText(key));

    IDictionaryEnumerator IDictionary.GetEnumerator() => MemberEnumerator();

    void IDictionary.Remove(object key)
    {
        var name = KeyText(key);
        var (members, order) = EnsureDictionary();
        if (members.Remove(name))
        {
            // The index is always found, because both stores hold the same names.
            order.RemoveAt(order.FindIndex(pair => pair.Key == name));
            json = null;
        }
    }

    IDictionaryEnumerator IOrderedDictionary.GetEnumerator() => MemberEnumerator();

    void IOrderedDictionary.Insert(int index, object key, object? value)
    {
        var name = KeyText(key);
        var (members, order) = EnsureDictionary();
        // The cast makes a negative index huge, so one test covers both ends; an index equal to
        // the count appends. Checking before members.Add keeps a bad index from changing only one
        // store.
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)index, (uint)order.Count, nameof(index));
        var wrapped = Wrap(value, 0);
        members.Add(name, wrapped);
        order.Insert(index, new KeyValuePair<string, NBSDKJsonData>(name, wrapped));
        json = null;
    }

    void IOrderedDictionary.RemoveAt(int index)
    {
        // Stops an array here, since the public RemoveAt would remove one of its elements.
        EnsureDictionary();
        RemoveAt(index);
    }

    private OrderedDictionaryEnumerator MemberEnumerator() => new(EnsureDictionary().Order.GetEnumerator());
}
