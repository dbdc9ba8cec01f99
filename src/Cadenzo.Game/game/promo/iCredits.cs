using Cadenzo.Engine;

/// <summary>The credits button: opens the credits page.</summary>
public class iCredits : Component
{
    public string URL = "";

    /// <summary>Bound to the credits button.</summary>
    public void OpenURL() => PromoUrl.Open(URL);
}
