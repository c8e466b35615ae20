namespace Engine;

public abstract class Collider : Behaviour
{
}
