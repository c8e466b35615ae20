namespace Utilities;

/// <summary>Something that can be broken, alone or together with everything below it.</summary>
public interface IJoint
{
    void Break(bool withChildren);
}
