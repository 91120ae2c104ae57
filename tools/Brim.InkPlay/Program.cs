/*
 * Hands the arguments and both console writers to InkPlayCommand.Run, whose result becomes the
 * exit code.
 */
using Brim.InkPlay;

return InkPlayCommand.Run(args, Console.Out, Console.Error);
