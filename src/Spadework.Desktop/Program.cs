using Spadework.Desktop.Platform;

return DesktopProgram.Run();
