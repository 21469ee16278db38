namespace Vela;

/// <summary>Where key bindings are kept: the profile by default, anything with two string operations in tests.</summary>
public interface IBindingStore
{
    string? Read(string key);

    void Write(string key, string value);
}
