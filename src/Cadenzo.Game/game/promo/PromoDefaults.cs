using System.IO;
using System.Reflection;
using Cadenzo.Engine;

/// <summary>
/// What the promotion shows without a server: the remote configuration defaults shipped inside the game
/// (content/promo/default-config.json) and the icons it names as "builtin://promo/NAME.png"
/// (content/promo/icons). Both are embedded resources of the game assembly.
/// </summary>
public static class PromoDefaults
{
    public const string ConfigResource = "Cadenzo.promo.default-config.json";
    public const string IconResourcePrefix = "Cadenzo.promo.icons.";
    public const string IconAddressPrefix = "promo/";

    private static readonly Assembly assembly = typeof(PromoDefaults).Assembly;

    /// <summary>Installs the shipped configuration defaults and registers the shipped icons.</summary>
    public static void Install()
    {
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(IconResourcePrefix, System.StringComparison.Ordinal)) continue;
            var name = resource[IconResourcePrefix.Length..];
            BuiltInResources.Register(IconAddressPrefix + name, () => ReadResource(resource));
        }
        var config = ReadResource(ConfigResource);
        if (config == null)
        {
            Log.Error($"The shipped remote configuration '{ConfigResource}' is missing from the game; the promotion stays hidden offline.");
            RemoteConfig.SetDefaults("{}");
            return;
        }
        RemoteConfig.SetDefaults(System.Text.Encoding.UTF8.GetString(config));
    }

    private static byte[]? ReadResource(string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource);
        if (stream == null) return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
