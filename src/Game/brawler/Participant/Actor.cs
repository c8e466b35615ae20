using Engine;
using Utilities;

namespace Game;

/// <summary>A component base for things that take part in a fight; nothing derives from it yet.</summary>
public class Actor : Behaviour
{
    public virtual void Initialize()
    {
    }

    public virtual void AnyDamage(DamageData damageData)
    {
    }
}
