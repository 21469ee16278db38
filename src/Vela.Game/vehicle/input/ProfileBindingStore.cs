namespace Vela;

/// <summary>The bindings in the player's profile store.</summary>
public sealed class ProfileBindingStore : IBindingStore
{
    public string? Read(string key) => ProfileStore.Current.HasKey(key) ? ProfileStore.Current.GetString(key, null) : null;

    public void Write(string key, string value) => ProfileStore.Current.SetString(key, value);
}
