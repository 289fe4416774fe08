using Orvio.Engine;
using Orvio.Player;

namespace Orvio.SaveWriterChild;

/// <summary>
/// One account operation's file steps on a save file, stopping after the step named: it prints
/// "at STEP" and waits to be killed there. "none" runs to the end and prints "done".
/// </summary>
internal static class AccountSwitchChild
{
    public static int Run(string savePath, string operation, string ids, string stopAfter)
    {
        var file = new SaveFile(savePath);
        var files = new AccountSaveFiles(file, Console.Error.WriteLine)
        {
            AfterStep = step =>
            {
                if (step == stopAfter)
                {
                    Console.WriteLine("at " + step);
                    Console.Out.Flush();
                    Thread.Sleep(Timeout.Infinite);
                }
            },
        };

        // "current,target" (the target only for a switch).
        var parts = ids.Split(',');
        switch (operation)
        {
            case "switch":
                Console.WriteLine("switched " + files.SwitchTo(parts[0], parts[1]));
                break;
            case "return":
                Console.WriteLine("returned " + files.ReturnToAnonymous(parts[0], restoreBackup: file.BackupExists()));
                break;
            default:
                Console.Error.WriteLine("unknown operation " + operation);
                return 2;
        }

        Console.WriteLine("done");
        Console.Out.Flush();
        return 0;
    }
}
