using App;

return HeadlessDemo.Run(args);
