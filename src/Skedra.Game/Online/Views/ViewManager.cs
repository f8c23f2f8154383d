using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Online;

/// <summary>Creates screens of the online layer from the engine's named templates.</summary>
public static class ViewManager
{
    /// <summary>An instance of the template under <paramref name="path"/>, or else under its last name part; none (logged) when neither exists.</summary>
    public static SceneObject? LoadViewObj(string path, int sortingOrder)
    {
        var templates = EngineHost.Current.Templates;
        var name = templates.Contains(path) ? path : ExtractResourceName(path);
        if (!templates.Contains(name))
        {
            Log.Error($"ViewManager: no view template at '{path}'.");
            return null;
        }
        var view = templates.Instantiate(name);
        if (view.GetComponent<Canvas>() is { } canvas)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = sortingOrder;
        }
        return view;
    }

    public static void CloseView(SceneObject? view)
    {
        if (view != null && !view.IsDestroyed) SceneObject.Destroy(view);
    }

    /// <summary>Called when start-up hands over to the game; there is nothing to forget.</summary>
    public static void ClearInfo()
    {
    }

    /// <summary>The text after the last "/"; the whole path when there is none or it ends the path.</summary>
    public static string ExtractResourceName(string path)
    {
        if (string.IsNullOrEmpty(path)) return path ?? "";
        var slash = path.LastIndexOf('/');
        return slash < 0 || slash == path.Length - 1 ? path : path[(slash + 1)..];
    }
}
