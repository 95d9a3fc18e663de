namespace Engine.Physics;

/// <summary>
/// A component told when a collider of its object starts, keeps and stops overlapping another
/// collider where either of the two is a trigger. The argument is the other collider.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other)
    {
    }

    void OnTriggerStay2D(Collider2D other)
    {
    }

    void OnTriggerExit2D(Collider2D other)
    {
    }
}
