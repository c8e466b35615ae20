/*
 * Passes the arguments on; the result becomes the process's exit code.
 */
using App;

return AppCommandLine.Run(args);
