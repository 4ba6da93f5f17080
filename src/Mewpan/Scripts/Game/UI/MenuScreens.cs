using System.Reflection;

namespace Mewpan;

/// <summary>
/// The menu's way to the screens built elsewhere (sign-in, gacha, profile, cats, fashion, the
/// tutorial captions): a screen opens once both its class and its page are in the build; until
/// then the menu says so instead of failing.
/// </summary>
public static class MenuScreens
{
    private static readonly MethodInfo s_getUI = typeof(PaneManager).GetMethod(nameof(PaneManager.GetUI))!;

    /// <summary>The screen of class <paramref name="class_name"/> on page <paramref name="component"/> of "Page", or null when either is missing.</summary>
    public static BaseUI? Find(string class_name, string component)
    {
        var type = typeof(BaseUI).Assembly.GetType("Mewpan." + class_name);
        if (type is null || !typeof(BaseUI).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            return null;
        }
        if (!PageScreens.Exists(component))
        {
            return null;
        }
        try
        {
            return (BaseUI?)s_getUI.MakeGenericMethod(type).Invoke(null, new object[] { PageScreens.Package, component });
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Debug.LogException(e.InnerException);
            return null;
        }
    }

    /// <summary>True when the screen can be opened in this build.</summary>
    public static bool Available(string class_name, string component)
        => typeof(BaseUI).Assembly.GetType("Mewpan." + class_name) is not null && PageScreens.Exists(component);
}
