namespace Engine.Physics;

/// <summary>
/// A component told when a collider of its object (or of the body on its object) starts, keeps
/// and stops touching another solid collider. Each call comes once per fixed step, after the step.
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision)
    {
    }

    void OnCollisionStay2D(Collision2D collision)
    {
    }

    void OnCollisionExit2D(Collision2D collision)
    {
    }
}
