/*
 * Hands the arguments and console streams to BundleCommands, whose result becomes the exit code.
 */
using NorvexVR.Tools.BundlePack;

return BundleCommands.Run(args, Console.Out, Console.Error);
