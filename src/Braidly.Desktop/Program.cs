/*
 * Sets the app version from the assembly, then parses the arguments and either prints an answer
 * and exits or runs the app, whose result becomes the exit code.
 */
using System.Reflection;
using Braidly.Desktop;
using Braidly.Game;

var assembly = typeof(DesktopApp).Assembly;
// An undefined revision reads as -1, which Max lifts to 0.
AppVersion.Set(assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
    Math.Max(0, assembly.GetName().Version?.Revision ?? 0));

var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (options.ListScreens)
{
    foreach (var name in ScreenOpener.Names) Console.WriteLine(name);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(DesktopApp.VersionLine);
    return 0;
}
return DesktopApp.Run(options);
