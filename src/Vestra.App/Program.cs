/*
 * Passes the command-line arguments to AppMain.Run and returns its result as the process exit
 * code.
 */
using Vestra.App;

return AppMain.Run(args);
