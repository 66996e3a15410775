/*
 * Hands arguments and console streams to ContentCommand.Run, whose result becomes the exit code.
 */
using Kestrova.Content;

return ContentCommand.Run(args, Console.Out, Console.Error);
