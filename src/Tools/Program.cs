/*
 * Passes the arguments on; the result becomes the exit code.
 */
using Tools;

return ToolsCommandLine.Run(args);
