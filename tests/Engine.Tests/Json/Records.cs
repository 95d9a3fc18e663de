/*
 * Holds the sample records of the JSON tests, whose members cover a base class, public and private
 * fields, properties, nesting, collections and a skipped field.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Json;

public enum Job
{
    /// <summary>
    /// Values count from 0 in this order, and the tests expect those numbers in JSON, so reordering
    /// breaks them.
    /// </summary>
    Warrior,
    Mage,
    Thief,
}

public sealed class Item
{
    public string Id = "none";
    public int Count = 1;
}

public class Creature
{
    public string Kind = "creature";
}

public sealed class Hero : Creature
{
    public string Name = "nobody";
    public int Level = 1;
    public float Speed = 2.5f;
    public bool Alive = true;
    public Job Job = Job.Mage;

    // Written only by the JSON reader, which the analyser cannot see.
#pragma warning disable IDE0044
    [Serialize]
    private int _secret = 7;
#pragma warning restore IDE0044

    public int Gold { get; set; } = 10;

    public Item[] Bag = [];
    public List<Item> Equipped = [];
    public Item? Weapon;
    public Vector2 Position = new(1, 2);

    [NonSerialized]
    public int Cache = 99;

    public int Power => Level * 10;

    public int Secret => _secret;
}
