/*
 * Runs SimCli on the console and exits with its code.
 */
using VornBlast.Sim;

return SimCli.Run(args, Console.Out, Console.Error);
