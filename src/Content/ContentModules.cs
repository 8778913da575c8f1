using System.Reflection;
using Engine;

namespace Vesk.Content;

/// <summary>One area of content (scenes, templates, data) that registers itself at start-up.</summary>
public interface IContentModule
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }
    void Register();
}

/// <summary>Registers every content module of this assembly, once per process.</summary>
public static class ContentModules
{
    private static bool s_done, s_prepared;

    public static void RegisterAll()
    {
        if (s_done) return;
        s_done = true;
        PrepareReading();
        var modules = typeof(ContentModules).Assembly.GetTypes()
            .Where(t => typeof(IContentModule).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IContentModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order).ThenBy(m => m.GetType().FullName, StringComparer.Ordinal);
        foreach (var m in modules)
        {
            // A damaged asset leaves its module out; the boot then names it and opens no world.
            try { m.Register(); }
            catch (DataAssetException e) { DataAssets.ReportFailure(e); }
        }
    }

    /// <summary>Compile-time reading metadata for the data files, and the start's files read ahead on worker threads.</summary>
    public static void PrepareReading()
    {
        if (s_prepared) return;
        s_prepared = true;
        DataAssets.AddTypeInfo(ContentJsonContext.Default);
        ContentReadAhead.Start();
    }

    public static Assembly Assembly => typeof(ContentModules).Assembly;
}
