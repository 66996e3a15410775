namespace Kestrova.Engine;

/// <summary>
/// A field value that must not be shared between a template and its copies (event listener lists, for
/// example). Instantiating puts the result of <see cref="CopyForInstance"/> into the copy.
/// </summary>
public interface ICopyOnInstantiate
{
    object CopyForInstance();
}
