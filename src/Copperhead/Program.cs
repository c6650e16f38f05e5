/*
 * Hands the command-line arguments to CopperheadApp.Run and exits with its result.
 */
using Copperhead.App;

return CopperheadApp.Run(args);
