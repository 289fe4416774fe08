using System.Text;
using Orvio.Engine;

namespace Orvio.SaveWriterChild;

/// <summary>
/// Saves without pause through the background writer until it is killed, for the test that
/// kills it at random moments: every round writes a large list and a small value that carry the
/// same round number, so a file that mixes two rounds shows up. With "switch" first it runs one
/// account switch's file steps instead and waits after the step it is told, to be killed there.
/// </summary>
public static class Program
{
    private const int ItemCount = 4000;

    public static int Main(string[] args)
    {
        if (args.Length == 5 && args[0] == "switch")
        {
            return AccountSwitchChild.Run(args[1], args[2], args[3], args[4]);
        }

        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Orvio.SaveWriterChild SAVE-FILE");
            return 2;
        }

        var file = new SaveFile(args[0]) { WriteInBackground = true, FlushToDisk = false };
        if (!file.Open().Succeeded)
        {
            Console.Error.WriteLine("the save file does not load: " + file.Open());
            return 3;
        }

        for (var round = 1L; ; round++)
        {
            var list = new StringBuilder("[");
            for (var i = 0; i < ItemCount; i++)
            {
                list.Append(i == 0 ? string.Empty : ",").Append("{\"round\":").Append(round).Append(",\"name\":\"专注 \\\"").Append(i).Append("\\\"\"}");
            }

            list.Append(']');
            file.SaveJson("TodayFocusManager", Encoding.UTF8.GetBytes(list.ToString()));
            file.Save("round", round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (round == 1)
            {
                file.Flush();
                Console.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }
}
