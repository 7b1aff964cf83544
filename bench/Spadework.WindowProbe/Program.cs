using Spadework.Desktop.Platform;
using Spadework.WindowProbe;

// Measures the real window: start-up, idle cost at the menu, frame times while cards move, the cost of the
// pulsing turn indicator, allocations per idle frame and resident memory. Needs a display (see README.md).
var probe = new Probe();
int code = DesktopProgram.Run(probe, probe.Attach);
probe.Report(Console.Out);
return code == 0 && probe.Completed ? 0 : 1;
