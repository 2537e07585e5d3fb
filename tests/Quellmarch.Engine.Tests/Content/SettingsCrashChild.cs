using System.Globalization;
using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Tests.Content;

/// <summary>
/// The test assembly's own entry point, used as a child process: "settings-crash-child DIR" saves the
/// settings in DIR in an endless loop until it is killed.
/// </summary>
public static class SettingsCrashChild
{
    public const string Mode = "settings-crash-child";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Mode)
        {
            Console.Error.WriteLine($"usage: {Mode} DIR");
            return 2;
        }

        SettingsStore store = SettingsStore.Open(args[1]);
        for (int generation = store.GetInt("generation", -1) + 1; ; generation++)
        {
            store.SetInt("generation", generation);
            store.SetString("text", Text(generation));
            store.SetFloat("ratio", Ratio(generation));
            if (!store.Save())
            {
                return 1;
            }

            if (generation % 8 == 0)
            {
                Console.Out.WriteLine("saved");
                Console.Out.Flush();
            }
        }
    }

    public static string Text(int generation) => "value-" + generation.ToString(CultureInfo.InvariantCulture) + new string('x', generation % 300);

    public static float Ratio(int generation) => generation / 7f;
}
