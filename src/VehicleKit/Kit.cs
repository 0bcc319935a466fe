namespace VehicleKit;
